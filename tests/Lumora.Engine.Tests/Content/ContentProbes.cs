/*
 * Supplies the enums, records, data assets and components that test documents fill in.
 * ProbeBehaviour offers fields of many types for the reader to convert, and ProbeTarget records
 * the calls it receives so that tests can compare them. Other types exist to be refused, for
 * instance for being abstract. JSON keys are the field names, so renaming a field breaks the
 * documents that use it.
 */
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Events;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Content;

// Component and asset types that the test documents name. Their names are unusual on purpose:
// a simple name shared with another type of the program would make documents ambiguous.

public enum ProbeMood
{
    /// <summary>
    /// Order matters: the values run 0 to 2, so a document's 2 means Angry and 7 matches nothing,
    /// and the error message lists the names in this order.
    /// </summary>
    Calm,
    Busy,
    Angry,
}

[Flags]
public enum ProbeFlags
{
    /// <summary>
    /// The values are separate bits, so "Left, Right" in a document combines to 3.
    /// </summary>
    None = 0,
    Left = 1,
    Right = 2,
}

[Serializable]
public class ProbeRecord
{
    public string label = "";
    public int count;
    public List<float> weights = new();
    /// <summary>
    /// The type nests in itself, which gives tests deeper paths such as "record.inner.count".
    /// </summary>
    public ProbeRecord? inner;
    public Sprite? picture;
}

[Serializable]
public struct ProbePoint
{
    public float x;
    public float y;
}

public sealed class ProbeSettings : DataAsset
{
    public float loadingTime;
    public string title = "";
    public List<string> modules = new();
    public ProbeSettings? next;
    public SceneObject? template;
    public ProbeTarget? templateTarget;
}

public sealed class ProbeOtherAsset : DataAsset
{
    public int value;
}

public abstract class ProbeAbstractAsset : DataAsset
{
}

[Serializable]
public sealed class ProbeSerializableAsset : DataAsset
{
}

/// <summary>
/// Fields that a document omits keep the initialisers below, so lists and call lists start empty
/// and not null.
/// </summary>
public sealed class ProbeBehaviour : Component
{
    public int count;
    public float speed;
    public double precise;
    public bool flag;
    public string text = "";
    public char letter;
    public long big;
    public byte small;
    public ProbeMood mood;
    public ProbeFlags flags;
    public Vector2 offset;
    public Vector3 point;
    public Vector4 edges;
    public Color tint;
    public List<int> numbers = new();
    public string[] names = Array.Empty<string>();
    public ProbeRecord record = new();
    /// <summary>
    /// A struct cannot hold null, so a null here is an error, while a null entry in records is
    /// kept.
    /// </summary>
    public ProbePoint pointRecord;
    public List<ProbeRecord> records = new();
    public SceneObject? other;
    public Transform? otherTransform;
    public ProbeBehaviour? peer;
    public ProbeTarget? target;
    public ProbeSettings? settings;
    public Sprite? icon;
    public List<Sprite?> icons = new();
    /// <summary>
    /// With no declared type to guide it, the value follows the JSON: 2.5 arrives as a float and a
    /// reference as the SceneObject.
    /// </summary>
    public object? anything;
    public int? maybe;
    public CallList onClick = new();
    public CallList<int> onInit = new();
    public ProbeLevelEvent onLevel = new();

    /// <summary>
    /// The attribute lets documents set this private field; tests read it back through Hidden.
    /// </summary>
    [EditorField]
    private int hidden = 0;

    [NonSerialized]
    public int notAuthored;

#pragma warning disable CS0169, IDE0051 // present so that a document naming it is refused
    private int privateNotAuthored;
#pragma warning restore CS0169, IDE0051

    public int Hidden => hidden;
}

/// <summary>A named call list type, as components declare for their own events.</summary>
[Serializable]
public sealed class ProbeLevelEvent : CallList<int>
{
}

public sealed class ProbeTarget : Component
{
    /// <summary>
    /// One entry per call, in call order, made of the method's name and its argument.
    /// </summary>
    public List<string> calls = new();

    public void Ping() => calls.Add("Ping");

    public void Say(string text) => calls.Add("Say " + text);

    public void Count(int n) => calls.Add("Count " + n);

    /// <summary>
    /// Formats invariantly so that 1.5 is recorded as "1.5" under a culture with decimal commas
    /// too.
    /// </summary>
    public void Scale(float f) => calls.Add("Scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Toggle(bool on) => calls.Add("Toggle " + on);

    public void Point(SceneObject o) => calls.Add("Point " + o.Name);

    public void Level(int level) => calls.Add("Level " + level);

    public int Answer()
    {
        calls.Add("Answer");
        return 42;
    }

    /// <summary>
    /// Throws without adding an entry to calls.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("boom");

    private void Secret() => calls.Add("Secret");
}

public sealed class ProbeNoDefaultConstructor : Component
{
    /// <summary>
    /// Declaring this constructor removes the implicit parameterless one, so a document naming the
    /// type gets "could not be created".
    /// </summary>
    public ProbeNoDefaultConstructor(int unused)
    {
        _ = unused;
    }
}

public abstract class ProbeAbstractComponent : Component
{
}

/// <summary>Shares its simple name with a component of the events tests: documents must write the full name.</summary>
public sealed class ProbeTwin : Component
{
}
