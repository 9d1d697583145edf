using Lumora.Engine.Rendering;

namespace Lumora.Engine.Content;

public sealed partial class ContentDatabase
{
    // The keys a reference object may carry; an object with any other key (a component's "type",
    // a field of a record) is not a reference, even when one of its fields is named "sprite".
    private static readonly HashSet<string> referenceOnlyKeys = new(StringComparer.Ordinal) { "ref", "asset", "component", "sprite", "sound" };

    /// <summary>
    /// Told each sprite <see cref="StepsAhead"/> gives a step for, as the steps are listed, so that
    /// its files can be read on a worker while the steps before it are taken; null: each is read
    /// when its step comes.
    /// </summary>
    public Action<string>? ReadSpriteAhead { get; set; }

    /// <summary>
    /// The work loading <paramref name="path"/> will do besides building its own objects, as steps
    /// to be taken one at a time before that load, so that a loader can spread a large load over
    /// frames: painting each sprite the documents name and building each document referred to,
    /// the documents a document needs before it. Nothing needs them taken: the load does whatever
    /// was not done ahead, and reports every fault itself, so a step that fails says nothing.
    /// Documents already built in this scene load and sprites named twice give no step.
    /// </summary>
    public IReadOnlyList<Action> StepsAhead(string path)
    {
        var steps = new List<Action>();
        if (!ContentPath.TryNormalize(path, out var normalized, out _)) return steps;
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        var paint = FindResolver(typeof(Sprite));
        Visit(normalized, isTarget: true);
        return steps;

        void Visit(string document, bool isTarget)
        {
            if (!visited.Add(document) || documents.ContainsKey(document)) return;
            var (tree, _) = ReadTree(document, ContentPath.ToFileName(document));
            if (tree is null) return;
            Walk(tree);
            if (!isTarget) steps.Add(() => BuildAhead(document));
        }

        void Walk(ContentNode node)
        {
            if (node.Kind == ContentNodeKind.Array)
            {
                foreach (var item in node.Items) Walk(item);
                return;
            }
            if (node.Kind != ContentNodeKind.Object) return;
            if (node.Members.TrueForAll(m => referenceOnlyKeys.Contains(m.Key)))
            {
                if (node.Get("sprite") is { Kind: ContentNodeKind.String } sprite && paint is not null && sprites.Add(sprite.Text))
                {
                    ReadSpriteAhead?.Invoke(sprite.Text);
                    steps.Add(() => paint(sprite.Text));
                }
                if (node.Get("asset") is { Kind: ContentNodeKind.String } asset && ContentPath.TryNormalize(asset.Text, out var referenced, out _))
                    Visit(referenced, isTarget: false);
                return;
            }
            foreach (var member in node.Members) Walk(member.Value);
        }
    }

    private void BuildAhead(string path)
    {
        try
        {
            LoadDocument(path);
        }
        catch (ContentException)
        {
            // The load that needs it meets the same fault and names it where it is referred to.
        }
    }
}
