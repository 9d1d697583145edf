/*
 * Checks the form of a JSON document and creates what it describes, with each problem kept as a
 * ContentError that carries file, path and line. BuildStructure has to run first: it makes the
 * asset or the object tree, stores it in the LoadedDocument and queues each "fields" node in
 * fieldWork. FillFields then works through that queue and sets the values. Errors holds the
 * findings of both passes, after those of the parser. The small helpers at the end, such as Wrong,
 * CheckKeys, Create and TypeName, serve both passes and word the messages.
 */
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Content;

/// <summary>
/// Builds one document in two passes: first every object and component (so a reference may point
/// anywhere in the document, forwards or backwards), then every field value. Other documents are
/// loaded, through the database, only in the second pass, after this one is cached; so documents
/// may refer to each other in a cycle. Every problem is collected, none stops the build.
/// </summary>
internal sealed partial class DocumentBuilder
{
    /// <summary>
    /// TypeName looks here first, so messages show int where reflection would say Int32.
    /// </summary>
    private static readonly Dictionary<Type, string> Keywords = new()
    {
        [typeof(bool)] = "bool", [typeof(char)] = "char", [typeof(string)] = "string", [typeof(object)] = "object",
        [typeof(int)] = "int", [typeof(long)] = "long", [typeof(short)] = "short", [typeof(sbyte)] = "sbyte",
        [typeof(uint)] = "uint", [typeof(ulong)] = "ulong", [typeof(ushort)] = "ushort", [typeof(byte)] = "byte",
        [typeof(float)] = "float", [typeof(double)] = "double", [typeof(decimal)] = "decimal",
    };

    /// <summary>
    /// These lists are both the test and the help text: CheckKeys refuses a key that is not listed
    /// and prints the list as the known keys. A new key must be added here as well as read below.
    /// </summary>
    private static readonly string[] objectDocumentKeys = { "labels", "objects" };
    private static readonly string[] assetDocumentKeys = { "labels", "type", "fields" };
    private static readonly string[] objectKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    private static readonly string[] componentKeys = { "type", "enabled", "fields" };
    private static readonly string[] transformKeys = { "position", "rotation", "scale" };

    private readonly ContentDatabase database;
    private readonly LoadedDocument document;
    /// <summary>
    /// Entries are only added. ReadVector and ReadRecord compare the count before and after to see
    /// whether they succeeded, so removing an entry in between would hide a failure.
    /// </summary>
    private readonly List<ContentError> errors = new();
    /// <summary>
    /// Filled in pass one and read in pass two. The order is that of the tree: an object's own
    /// components come before those of its children.
    /// </summary>
    private readonly List<(object Target, Type Type, ContentNode Fields, string Path)> fieldWork = new();

    /// <param name="parseErrors">Problems the parser found without losing the tree (a key given twice); reported first.</param>
    public DocumentBuilder(ContentDatabase database, LoadedDocument document, IEnumerable<ContentError> parseErrors)
    {
        this.database = database;
        this.document = document;
        errors.AddRange(parseErrors);
    }

    /// <summary>
    /// The list itself, not a copy, so errors from FillFields show up in a reference taken earlier.
    /// </summary>
    public List<ContentError> Errors => errors;

    /// <summary>Pass one: the asset instance, or the object tree with its components.</summary>
    public void BuildStructure(ContentNode root)
    {
        if (root.Kind != ContentNodeKind.Object)
        {
            Error(root, "$", "a document is a JSON object: an object document has \"objects\", a data asset has \"type\"");
            return;
        }
        // Exactly one of these two keys must be present, and which one decides the form of the
        // document. Both or neither ends the build here, before anything is created.
        var type = root.Get("type");
        var objects = root.Get("objects");
        if (type is not null && objects is not null)
        {
            Error(root, "$", "a document has either \"objects\" (an object document) or \"type\" (a data asset), not both");
            return;
        }
        if (type is null && objects is null)
        {
            Error(root, "$", "a document needs \"objects\" (an object document) or \"type\" (a data asset)");
            return;
        }
        // Labels are only checked here, and a bad one does not keep the rest from being built.
        CheckLabels(root.Get("labels"));
        if (type is not null)
        {
            CheckKeys(root, "$", assetDocumentKeys, "a data asset document");
            BuildAsset(type, root.Get("fields"));
        }
        else
        {
            CheckKeys(root, "$", objectDocumentKeys, "an object document");
            if (objects!.Kind != ContentNodeKind.Array)
            {
                Wrong(objects, "$.objects", "a list of objects");
                return;
            }
            // An entry that is not an object gives null and is left out of Roots, while the
            // entries after it keep their own index in the error path.
            for (var i = 0; i < objects.Items.Count; i++)
                if (BuildObject(objects.Items[i], null, "$.objects[" + i + "]") is { } o) document.Roots.Add(o);
        }
    }

    /// <summary>Pass two: every authored field of every component (or of the asset).</summary>
    public void FillFields()
    {
        // Needs BuildStructure to have run. The queue must not grow during this loop, since adding
        // to a List while it is enumerated makes the next step throw. Late binding is allowed
        // because components and assets are class instances.
        foreach (var (target, type, fields, path) in fieldWork) ReadFields(target, type, fields, path, lateBinding: true);
    }

    /// <summary>
    /// Each test returns after its error, so document.Asset stays null unless an instance was made.
    /// </summary>
    private void BuildAsset(ContentNode typeNode, ContentNode? fields)
    {
        if (typeNode.Kind != ContentNodeKind.String)
        {
            Wrong(typeNode, "$.type", "the name of a data asset type");
            return;
        }
        // The base type limits which classes the name may stand for; a null result comes with the
        // reason in problem.
        var type = database.ResolveType(typeNode.Text, typeof(DataAsset), out var problem);
        if (type is null)
        {
            Error(typeNode, "$.type", problem!);
            return;
        }
        // Tested before Create, because the constructor of an abstract class can be found but not
        // invoked.
        if (type.IsAbstract)
        {
            Error(typeNode, "$.type", $"'{TypeName(type)}' is abstract; name a concrete data asset type");
            return;
        }
        if (TypeShape.IsSerializableRecord(type))
        {
            Error(typeNode, "$.type", $"'{TypeName(type)}' is marked [Serializable]; data asset types must not be, or copies would clone them");
            return;
        }
        // Create has recorded why it gave null, so no second error is added.
        if (Create(TypeShape.Of(type), typeNode, "$.type") is not DataAsset asset) return;
        asset.Name = ContentPath.NameOf(document.Path);
        asset.ContentPath = document.Path;
        // The asset is set on the document before its fields are read, so it can already be found
        // there while pass two runs.
        document.Asset = asset;
        if (fields is not null) fieldWork.Add((asset, type, fields, "$.fields"));
    }

    /// <summary>
    /// Builds an object and, by recursion, everything under it. Null is returned only when the node
    /// is not a JSON object; a bad member is reported and skipped, and the rest is still built.
    /// </summary>
    private SceneObject? BuildObject(ContentNode node, SceneObject? parent, string path)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Wrong(node, path, "an object ({\"name\": ...})");
            return null;
        }
        CheckKeys(node, path, objectKeys, "an object");
        var nameNode = node.Get("name");
        string name;
        if (nameNode is null)
        {
            Error(node, path, "an object needs a \"name\"");
            name = "Object";
        }
        else if (nameNode.Kind != ContentNodeKind.String || nameNode.Text.Length == 0 || nameNode.Text.Contains('/'))
        {
            Wrong(nameNode, path + ".name", "a non-empty name without '/'");
            name = "Object";
        }
        else name = nameNode.Text;

        var o = new SceneObject(name);
        // Attached before components and children are made, so both are added to an object that
        // already has its place in the tree.
        if (parent is not null) o.SetParent(parent);
        if (node.Get("active") is { } active)
        {
            if (active.Kind == ContentNodeKind.Bool) o.SetActive(active.BoolValue);
            else Wrong(active, path + ".active", "true or false");
        }
        if (node.Get("layer") is { } layer)
        {
            // TryParse also stops a whole number too large for int, so 99999999999 gets the same
            // message as 32.
            if (layer.IsInteger && int.TryParse(layer.Text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var l) && l is >= 0 and <= 31) o.Layer = l;
            else Wrong(layer, path + ".layer", "a layer number from 0 to 31");
        }
        if (node.Get("tag") is { } tag)
        {
            if (tag.Kind == ContentNodeKind.String && tag.Text.Length > 0) o.Tag = tag.Text;
            else Wrong(tag, path + ".tag", "a non-empty tag");
        }
        if (node.Get("transform") is { } transform) ReadTransform(o, transform, path + ".transform");
        if (node.Get("components") is { } components)
        {
            if (components.Kind != ContentNodeKind.Array) Wrong(components, path + ".components", "a list of components");
            else
                for (var i = 0; i < components.Items.Count; i++) BuildComponent(o, components.Items[i], path + ".components[" + i + "]");
        }
        if (node.Get("children") is { } children)
        {
            if (children.Kind != ContentNodeKind.Array) Wrong(children, path + ".children", "a list of objects");
            else
                for (var i = 0; i < children.Items.Count; i++) BuildObject(children.Items[i], o, path + ".children[" + i + "]");
        }
        return o;
    }

    /// <summary>
    /// A part that is missing or fails to read leaves that part of the transform unchanged, and the
    /// others are still applied.
    /// </summary>
    private void ReadTransform(SceneObject o, ContentNode node, string path)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Wrong(node, path, "an object with \"position\", \"rotation\" and \"scale\"");
            return;
        }
        CheckKeys(node, path, transformKeys, "a transform");
        if (node.Get("position") is { } position && ReadVector(position, path + ".position", 3, 0f, out var p)) o.Transform.LocalPosition = p;
        if (node.Get("rotation") is { } rotation && ReadSingle(rotation, path + ".rotation", out var r)) o.Transform.LocalRotation = r;
        // The default z is 1 here and 0 for the position: a scale of [2, 2] becomes (2, 2, 1),
        // where 0 would flatten the object along z.
        if (node.Get("scale") is { } scale && ReadVector(scale, path + ".scale", 3, 1f, out var s)) o.Transform.LocalScale = s;
    }

    /// <summary>
    /// Adds the component now but only queues its fields, since these may refer to objects that
    /// have not been built yet.
    /// </summary>
    private void BuildComponent(SceneObject o, ContentNode node, string path)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Wrong(node, path, "a component ({\"type\": ...})");
            return;
        }
        CheckKeys(node, path, componentKeys, "a component");
        var typeNode = node.Get("type");
        if (typeNode is null || typeNode.Kind != ContentNodeKind.String)
        {
            // A missing type has no node of its own, so the error takes its line from the
            // component.
            Error(typeNode ?? node, path + ".type", "a component needs a \"type\": the name of its class");
            return;
        }
        var type = database.ResolveType(typeNode.Text, typeof(Component), out var problem);
        if (type is null)
        {
            Error(typeNode, path + ".type", problem!);
            return;
        }
        if (type.IsAbstract)
        {
            Error(typeNode, path + ".type", $"'{TypeName(type)}' is abstract; name a concrete component type");
            return;
        }
        Component component;
        // Adding a component runs its constructor, which may throw. The failure is recorded and
        // only this component is dropped, along with its fields.
        try
        {
            component = o.AddComponent(type);
        }
        catch (Exception e)
        {
            Error(typeNode, path + ".type", $"'{TypeName(type)}' could not be created: {Inner(e).Message}");
            return;
        }
        if (node.Get("enabled") is { } enabled)
        {
            if (enabled.Kind == ContentNodeKind.Bool) component.Enabled = enabled.BoolValue;
            else Wrong(enabled, path + ".enabled", "true or false");
        }
        if (node.Get("fields") is { } fields) fieldWork.Add((component, type, fields, path + ".fields"));
    }

    private void CheckLabels(ContentNode? labels)
    {
        if (labels is null) return;
        if (labels.Kind != ContentNodeKind.Array)
        {
            Wrong(labels, "$.labels", "a list of label names");
            return;
        }
        for (var i = 0; i < labels.Items.Count; i++)
        {
            var label = labels.Items[i];
            // Splitting turns "", "/a", "a/" and "a//b" into lists with an empty part, so one test
            // refuses them all.
            if (label.Kind != ContentNodeKind.String || label.Text.Split('/').Any(p => p.Length == 0))
                Wrong(label, "$.labels[" + i + "]", "a label name (or names joined with '/')");
        }
    }

    /// <summary>
    /// Makes an instance for an asset or a record, or records an error and returns null. Callers
    /// must test for null and need not report it again.
    /// </summary>
    private object? Create(TypeShape shape, ContentNode node, string path)
    {
        // Value types are let through because TypeShape leaves their Constructor null on purpose.
        if (!shape.Type.IsValueType && shape.Constructor is null)
        {
            Error(node, path, $"'{TypeName(shape.Type)}' has no parameterless constructor");
            return null;
        }
        try
        {
            return shape.CreateInstance();
        }
        catch (Exception e)
        {
            Error(node, path, $"'{TypeName(shape.Type)}' could not be created: {Inner(e).Message}");
            return null;
        }
    }

    /// <summary>
    /// Only reports; the caller goes on with the keys it knows. The comparison is exact, so "Name"
    /// is unknown where "name" is allowed.
    /// </summary>
    private void CheckKeys(ContentNode node, string path, string[] allowed, string what)
    {
        foreach (var m in node.Members)
            if (Array.IndexOf(allowed, m.Key) < 0)
                Error(m.Value, path + "." + m.Key, $"unknown key '{m.Key}' in {what} (known: {string.Join(", ", allowed)})");
    }

    private void Error(ContentNode node, string path, string message) => errors.Add(new ContentError(document.File, path, node.Line, message));

    /// <summary>
    /// Always returns false, so that a reader can record the error and fail in one return
    /// statement.
    /// </summary>
    private bool Wrong(ContentNode node, string path, string expected)
    {
        Error(node, path, $"expected {expected}, found {node.Describe()}");
        return false;
    }

    /// <summary>
    /// Reflection wraps an exception thrown by a constructor, and the wrapper's message says
    /// nothing about the cause. One layer is taken off; other exceptions pass unchanged.
    /// </summary>
    private static Exception Inner(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;

    /// <summary>A type as a reader knows it from the code: "List&lt;Int32&gt;", "Level".</summary>
    internal static string TypeName(Type t)
    {
        if (Keywords.TryGetValue(t, out var keyword)) return keyword;
        if (Nullable.GetUnderlyingType(t) is { } underlying) return TypeName(underlying) + "?";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        var tick = name.IndexOf('`');
        // Generic names end in a tick and a count: List<int?> has the name List`1, is cut to List,
        // and its argument comes back from the recursion as int?. A type nested in a generic one
        // may have no tick, and its name is then kept whole.
        if (tick > 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
