namespace Lumora.Game.Story.Dialogues;

public sealed partial class ActionNode
{
    /// <summary>The node's JSON record: its command's name and its parameters.</summary>
    [Serializable]
    public sealed class ActionNodeData
    {
        public string actionName = "";
        public List<ParameterData> parameters = new();
    }

    /// <summary>A parameter in a record; <see cref="obj"/> is the reference's content form, or none.</summary>
    [Serializable]
    public sealed class ParameterData
    {
        public string name = "";
        public Dictionary<string, string>? obj;
        public string value = "";
    }

    public override string Serialize()
    {
        var data = new ActionNodeData { actionName = action?.actionName ?? "" };
        foreach (var p in parameters) data.parameters.Add(new ParameterData { name = p.name, obj = ReferenceForm(p.obj), value = p.value ?? "" });
        return RecordJson.Write(data);
    }

    /// <summary>
    /// Takes the record's command name and parameters. References come back as none: resolving
    /// them to objects is the authoring tools' work. The action asset itself is not restored.
    /// </summary>
    public override void Deserialize(string json)
    {
        var data = RecordJson.Read<ActionNodeData>(json) ?? new ActionNodeData();
        actionName = data.actionName ?? "";
        parameters ??= new List<Parameter>();
        parameters.Clear();
        foreach (var p in data.parameters ?? []) parameters.Add(new Parameter { name = p.name ?? "", value = p.value ?? "" });
    }

    private static Dictionary<string, string>? ReferenceForm(object? obj) => obj switch
    {
        Lumora.Engine.Content.DataAsset asset => new() { ["asset"] = asset.ContentPath },
        Lumora.Engine.Rendering.Sprite sprite => new() { ["sprite"] = sprite.Name },
        Lumora.Engine.Scenes.SceneObject o => new() { ["ref"] = o.Name },
        Lumora.Engine.Scenes.Component c => new() { ["ref"] = c.Name, ["component"] = c.GetType().Name },
        _ => null,
    };
}
