/*
 * Turns the reference objects and call lists of one content document into live values: scene
 * objects, components, data assets, named sprites and sounds, and bound method calls.
 * ReadReference checks which form was written, then goes through ResolveObjectPath and Select,
 * through ReadNamed, or through the database. ReadCallList sends its entries through ReadCall,
 * which shares the same object and component look-ups. Mistakes go into a shared error list and
 * the method returns false or null, so one load can report several. Object paths come from an
 * index built once, so the document's roots, children and names must be complete before the first
 * look-up.
 */
using System.Globalization;
using Lumora.Engine.Events;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Content;

internal sealed partial class DocumentBuilder
{
    /// <summary>
    /// "component" is allowed as a key but is not a form of its own: it only narrows a "ref" or an
    /// "asset".
    /// </summary>
    private static readonly string[] referenceKeys = { "ref", "asset", "component", "sprite", "sound" };
    /// <summary>
    /// Exactly one of these must be present. A form added here also needs a place in referenceKeys
    /// and a case in ReadReference, whose default branch treats the form as "asset".
    /// </summary>
    private static readonly string[] referenceForms = { "ref", "asset", "sprite", "sound" };
    /// <summary>
    /// The first three are required by ReadCall; "argument" is optional, and leaving it out changes
    /// how the method is chosen.
    /// </summary>
    private static readonly string[] callKeys = { "object", "component", "operation", "argument" };

    /// <summary>The component name that makes a call target the object itself.</summary>
    private const string ObjectTarget = "SceneObject";

    /// <summary>
    /// Null until ObjectIndex first runs. A Count above 1 marks a path that several objects share,
    /// which ResolveObjectPath refuses; First is then just the one met first in the walk.
    /// </summary>
    private Dictionary<string, (SceneObject First, int Count)>? objectIndex;

    /// <summary>
    /// Reads one reference for a field of the given shape. A null node succeeds with a null value;
    /// a false result leaves value null.
    /// </summary>
    private bool ReadReference(ContentNode node, TypeShape shape, string path, Slot slot, out object? value)
    {
        value = null;
        if (node.IsNull) return true;
        var kind = shape.Kind;
        var type = shape.Type;
        // Plain values come first for a field that takes anything, so a bare string there is text
        // and is not looked up as an object path. An object node falls through to the reference
        // forms.
        if (kind == ValueKind.AnyObject && ReadPlainObject(node, out value)) return true;
        if (node.Kind != ContentNodeKind.Object) return Wrong(node, path, ExpectedReference(kind, type));
        var before = errors.Count;
        CheckKeys(node, path, referenceKeys, "a reference");
        string? form = null;
        ContentNode? target = null;
        foreach (var key in referenceForms)
        {
            if (node.Get(key) is not { } n) continue;
            if (form is not null)
            {
                Error(node, path, $"a reference has one of \"ref\", \"asset\", \"sprite\" or \"sound\", not both \"{form}\" and \"{key}\"");
                return false;
            }
            form = key;
            target = n;
        }
        // With no form found, an error already added by the key check is enough: a misspelt key is
        // not reported a second time as a wrong value. An empty object has no such error and gets
        // the general message.
        if (form is null || target is null) return errors.Count > before ? false : Wrong(node, path, ExpectedReference(kind, type));
        if (target.Kind != ContentNodeKind.String || target.Text.Length == 0) return Wrong(target, path + "." + form, "a non-empty name or path");
        var componentNode = node.Get("component");
        string? component = null;
        if (componentNode is not null)
        {
            // A name resolves to one finished value, so there is no object on which a component
            // could be picked.
            if (form is "sprite" or "sound")
            {
                Error(componentNode, path + ".component", $"\"component\" goes with \"ref\" or \"asset\", not with \"{form}\"");
                return false;
            }
            if (componentNode.Kind != ContentNodeKind.String) return Wrong(componentNode, path + ".component", "a component type name");
            component = componentNode.Text;
        }

        switch (form)
        {
            case "sprite":
            case "sound":
                return ReadNamed(node, form, target.Text, shape, path, slot, out value);
            case "ref":
            {
                // Neither kind can be filled by an object of this document, so the reference is
                // refused before the path is looked up.
                if (kind is ValueKind.DataAsset or ValueKind.Named)
                    return Wrong(node, path, ExpectedReference(kind, type));
                var o = ResolveObjectPath(target.Text, target, path + ".ref");
                return o is not null && Select(o, component, componentNode, shape, node, path, out value);
            }
            default:
            {
                // Refused before LoadReferenced, so a reference that cannot fit does not cause
                // another document to be loaded.
                if (kind == ValueKind.Named) return Wrong(node, path, ExpectedReference(kind, type));
                var referenced = database.LoadReferenced(target.Text, document.File, target, path + ".asset", errors);
                // The error list was handed to LoadReferenced, so nothing is added here.
                if (referenced is null) return false;
                // A referenced document is either a data asset, handled inside this block, or a
                // tree of objects, handled below it.
                if (referenced.Asset is { } asset)
                {
                    if (componentNode is not null)
                    {
                        Error(componentNode, path + ".component", $"'{referenced.Path}' is a data asset; it has no components");
                        return false;
                    }
                    // Fields typed as an interface or as plain object can hold a data asset too,
                    // as long as the instance really fits the type.
                    if ((kind is ValueKind.DataAsset or ValueKind.Interface or ValueKind.AnyObject) && type.IsInstanceOfType(asset))
                    {
                        value = asset;
                        return true;
                    }
                    Error(target, path + ".asset", $"'{referenced.Path}' is a {TypeName(asset.GetType())}, which is not a {TypeName(type)}");
                    return false;
                }
                if (kind == ValueKind.DataAsset)
                {
                    Error(target, path + ".asset", $"'{referenced.Path}' is an object document, not a {TypeName(type)} data asset");
                    return false;
                }
                // With no root there is nothing to point at, and with two the reference would not
                // say which one is meant.
                if (referenced.Roots.Count != 1)
                {
                    Error(target, path + ".asset", string.Create(CultureInfo.InvariantCulture, $"'{referenced.Path}' has {referenced.Roots.Count} root objects; a template has exactly one"));
                    return false;
                }
                // The value is the template's own root or a part of it; no copy is made here.
                return Select(referenced.Roots[0], component, componentNode, shape, node, path, out value);
            }
        }
    }

    /// <summary>
    /// Reads a string, a bool or a number without any field type to guide it. It returns false
    /// without reporting, so the caller decides what the node is instead.
    /// </summary>
    private static bool ReadPlainObject(ContentNode node, out object? value)
    {
        value = null;
        switch (node.Kind)
        {
            case ContentNodeKind.String:
                value = node.Text;
                return true;
            case ContentNodeKind.Bool:
                value = node.BoolValue;
                return true;
            case ContentNodeKind.Number:
                // The way the number is written picks the type: 3 becomes an int and 3.0 a float.
                // 3000000000 has no fraction but overflows int, so it falls to the float branch.
                if (node.IsInteger && int.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) value = i;
                else if (float.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) value = f;
                else return false;
                return true;
            default:
                return false;
        }
    }

    private static string ExpectedReference(ValueKind kind, Type type) => kind switch
    {
        ValueKind.DataAsset => $"a reference to a {TypeName(type)} data asset: {{\"asset\": \"path\"}}",
        ValueKind.Named => $"a name for the {TypeName(type)}: {{\"sprite\": \"name\"}} or {{\"sound\": \"name\"}}",
        _ => $"a reference to a {TypeName(type)}: {{\"ref\": \"object path\"}} or {{\"asset\": \"path\"}}",
    };

    /// <summary>The object itself, its transform, or one of its components, as the field's type asks.</summary>
    private bool Select(SceneObject o, string? component, ContentNode? componentNode, TypeShape shape, ContentNode node, string path, out object? value)
    {
        value = null;
        var type = shape.Type;
        // A named component must pass two tests: the object has it, and the field can hold it.
        // componentNode is not null here, because the name was read from it.
        if (component is not null)
        {
            var componentType = ResolveComponentType(component, componentNode!, path + ".component");
            if (componentType is null) return false;
            var found = o.GetComponent(componentType);
            if (found is null)
            {
                Error(componentNode!, path + ".component", $"object '{o.Path}' has no {TypeName(componentType)}");
                return false;
            }
            if (!type.IsInstanceOfType(found))
            {
                Error(componentNode!, path + ".component", $"{TypeName(componentType)} is not a {TypeName(type)}");
                return false;
            }
            value = found;
            return true;
        }
        // Without a component name the field's type decides. A plain object field gets the scene
        // object itself.
        switch (shape.Kind)
        {
            case ValueKind.SceneObject:
            case ValueKind.AnyObject:
                value = o;
                return true;
            case ValueKind.Transform:
                value = o.Transform;
                return true;
            // Only component and interface fields are meant to reach this: ReadReference turns
            // away data asset and named fields before calling. The look-up uses the field's own
            // type.
            default:
                var match = o.GetComponent(type);
                if (match is null)
                {
                    Error(node, path, $"object '{o.Path}' has no component that is a {TypeName(type)}");
                    return false;
                }
                value = match;
                return true;
        }
    }

    /// <summary>
    /// Resolves a sprite or sound name through the resolver registered for the type. The form is
    /// checked against the field first, and the returned object is checked again before it is
    /// accepted.
    /// </summary>
    private bool ReadNamed(ContentNode node, string form, string name, TypeShape shape, string path, Slot slot, out object? value)
    {
        value = null;
        var type = shape.Type;
        if (shape.Kind is not (ValueKind.Named or ValueKind.AnyObject))
            return Wrong(node, path, ExpectedReference(shape.Kind, type));
        // The test is whether the field can hold a Sprite, so a field typed as a base of Sprite or
        // as object passes.
        if (form == "sprite" && !type.IsAssignableFrom(typeof(Sprite)))
        {
            Error(node, path, $"{{\"sprite\": ..}} needs a Sprite field; this one is a {TypeName(type)}");
            return false;
        }
        // Only a field of exactly Sprite can be ruled out here; another mismatch shows up in the
        // instance check after the look-up.
        if (form == "sound" && type == typeof(Sprite))
        {
            Error(node, path, "a Sprite field takes {\"sprite\": \"name\"}");
            return false;
        }
        // A plain object field does not say which resolver to ask, so the "sprite" form supplies
        // the type. In the other cases the field's declared type is used.
        var lookup = shape.Kind == ValueKind.AnyObject && form == "sprite" ? typeof(Sprite) : type;
        var resolver = database.FindResolver(lookup);
        if (resolver is null)
        {
            // Nobody can answer names of this type yet: keep the name, bound when a resolver is registered.
            if (slot.ToBinder() is { } bind) document.PendingNames.Add(new PendingName(lookup, name, bind, document.File, node.Line, path));
            // Success with a null value: an unanswered name is not an error at this point, and the
            // field has no object yet.
            return true;
        }
        object? resolved;
        // A resolver that throws becomes an error at this node, so the rest of the document can
        // still be read.
        try
        {
            resolved = resolver(name);
        }
        catch (Exception e)
        {
            Error(node, path, $"looking up the {form} '{name}' failed: {e.Message}");
            return false;
        }
        if (resolved is null)
        {
            Error(node, path, $"no {form} named '{name}'");
            return false;
        }
        // Resolvers return untyped objects, so the result is checked before it can reach a typed
        // field.
        if (!type.IsInstanceOfType(resolved))
        {
            Error(node, path, $"the {form} '{name}' is a {TypeName(resolved.GetType())}, not a {TypeName(type)}");
            return false;
        }
        value = resolved;
        return true;
    }

    /// <summary>An object of this document by its path of names from a root ("Canvas/LoadingBar").</summary>
    private SceneObject? ResolveObjectPath(string text, ContentNode node, string path)
    {
        if (document.Asset is not null)
        {
            Error(node, path, "a data asset has no objects to refer to; refer to other documents with {\"asset\": \"path\"}");
            return null;
        }
        var index = ObjectIndex();
        // Lets each prefix be looked up as a span without allocating a string. This depends on the
        // index using a comparer that accepts spans, as StringComparer.Ordinal does.
        var lookup = index.GetAlternateLookup<ReadOnlySpan<char>>();
        var span = text.AsSpan();
        // Every prefix must name exactly one object: a path through a duplicated name is ambiguous.
        for (var end = 0; end <= span.Length; end++)
        {
            // Stops only at a '/' or at the end of the text. "Canvas/LoadingBar" is checked at 6
            // as "Canvas" and at 17 as the whole path, which is why the loop includes span.Length.
            if (end < span.Length && span[end] != '/') continue;
            var prefix = span[..end];
            // Catches empty names: "/A" gives an empty prefix, while "A/" and "A//B" both reach
            // the prefix "A/".
            if (prefix.Length == 0 || prefix[^1] == '/')
            {
                Error(node, path, $"'{text}' is not an object path (names joined with '/')");
                return null;
            }
            if (!lookup.TryGetValue(prefix, out var entry))
            {
                // The shorter prefixes were all found, so the missing part is the last name, and
                // the message can say which parent lacks it.
                var slash = prefix.LastIndexOf('/');
                Error(node, path, slash < 0
                    ? $"no object '{text}' in this document: there is no root named '{prefix.ToString()}'"
                    : $"no object '{text}' in this document: '{prefix[..slash].ToString()}' has no child '{prefix[(slash + 1)..].ToString()}'");
                return null;
            }
            // Suppose two roots are named Canvas and one has a LoadingBar. "Canvas/LoadingBar"
            // counts 1, but "Canvas" counts 2, so the path is refused here.
            if (entry.Count > 1)
            {
                Error(node, path, string.Create(CultureInfo.InvariantCulture, $"'{prefix.ToString()}' names {entry.Count} objects; give them different names to refer to one"));
                return null;
            }
            if (end == span.Length) return entry.First;
        }
        return null;
    }

    /// <summary>Every object of the document by its path, with how many objects share that path; built on first use.</summary>
    private Dictionary<string, (SceneObject First, int Count)> ObjectIndex()
    {
        if (objectIndex is not null) return objectIndex;
        // Ordinal comparison makes object paths case-sensitive: "canvas" does not find "Canvas".
        var index = new Dictionary<string, (SceneObject, int)>(StringComparer.Ordinal);
        foreach (var root in document.Roots) AddToIndex(index, root, root.Name);
        return objectIndex = index;
    }

    /// <summary>
    /// Walks depth first, parent before children. A repeated path keeps its first object and raises
    /// the count instead of replacing the entry.
    /// </summary>
    private static void AddToIndex(Dictionary<string, (SceneObject First, int Count)> index, SceneObject o, string path)
    {
        index[path] = index.TryGetValue(path, out var entry) ? (entry.First, entry.Count + 1) : (o, 1);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) AddToIndex(index, children[i], path + "/" + children[i].Name);
    }

    /// <summary>
    /// Reports an unknown component type at the given node and returns null, so callers stop
    /// without adding their own error.
    /// </summary>
    private Type? ResolveComponentType(string name, ContentNode node, string path)
    {
        var type = database.ResolveType(name, typeof(Component), out var problem);
        if (type is null) Error(node, path, problem!);
        return type;
    }

    /// <summary>
    /// Reads a list of calls into a new instance of the field's list type. A null node succeeds and
    /// leaves the field's value null.
    /// </summary>
    private bool ReadCallList(ContentNode node, TypeShape shape, string path, out object? value)
    {
        value = null;
        if (node.IsNull) return true;
        if (node.Kind != ContentNodeKind.Array) return Wrong(node, path, "a list of calls");
        // An abstract list type cannot be created, so it is caught before Create with advice on
        // how to declare the field.
        if (shape.Type.IsAbstract)
        {
            Error(node, path, $"{TypeName(shape.Type)} is abstract; declare the field as CallList or CallList<T>");
            return false;
        }
        if (Create(shape, node, path) is not CallListBase list) return false;
        var before = errors.Count;
        // A call that fails is left out and reading goes on, so each bad entry is reported under
        // its own index. With three calls and the second one wrong, the list gets two and the
        // method returns false.
        var calls = new List<AuthoredCall>(node.Items.Count);
        for (var i = 0; i < node.Items.Count; i++)
            if (ReadCall(node.Items[i], list.InvokeValueType, path + "[" + i + "]") is { } call) calls.Add(call);
        list.SetAuthoredCalls(calls.ToArray());
        value = list;
        // Comparing counts also catches an error raised inside a call that was still returned,
        // such as an unknown key.
        return errors.Count == before;
    }

    /// <summary>
    /// Binds one call in order: object, component, then method. Without an argument the method is
    /// chosen by the list's invoke value type; with one, by ArgumentScore.
    /// </summary>
    private AuthoredCall? ReadCall(ContentNode node, Type? invokeValueType, string path)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Wrong(node, path, "a call {\"object\": .., \"component\": .., \"operation\": ..}");
            return null;
        }
        CheckKeys(node, path, callKeys, "a call");
        // All three keys are read before any is tested, so a call lacking several reports each of
        // them.
        var objectNode = RequireText(node, "object", path);
        var componentNode = RequireText(node, "component", path);
        var operationNode = RequireText(node, "operation", path);
        if (objectNode is null || componentNode is null || operationNode is null) return null;
        var o = ResolveObjectPath(objectNode.Text, objectNode, path + ".object");
        if (o is null) return null;

        EngineObject target;
        Type targetType;
        // The scene object is not one of its own components, so this name skips the component
        // look-up.
        if (componentNode.Text == ObjectTarget)
        {
            target = o;
            targetType = typeof(SceneObject);
        }
        else
        {
            var componentType = ResolveComponentType(componentNode.Text, componentNode, path + ".component");
            if (componentType is null) return null;
            var component = o.GetComponent(componentType);
            if (component is null)
            {
                Error(componentNode, path + ".component", $"object '{o.Path}' has no {TypeName(componentType)}");
                return null;
            }
            target = component;
            // The component's runtime type is used, not the type named in the document, so naming
            // a base type still finds operations declared on the derived class.
            targetType = component.GetType();
        }

        var operation = operationNode.Text;
        var methods = TypeShape.MethodsNamed(targetType, operation);
        if (methods.Length == 0)
        {
            Error(operationNode, path + ".operation", $"{TypeName(targetType)} has no operation '{operation}' (an instance method with at most one parameter)");
            return null;
        }
        // Get returns null only when the key is absent. A written null is a node of its own and
        // goes on to the scoring below as a fixed argument.
        var argument = node.Get("argument");
        if (argument is null)
        {
            // A method that can take the invoke value wins over one without parameters. On a list
            // that passes a float, Set(float) is chosen even if Set() exists.
            if (invokeValueType is not null)
                foreach (var m in methods)
                {
                    var ps = m.GetParameters();
                    if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(invokeValueType))
                        return new AuthoredCall(objectNode.Text, componentNode.Text, operation, target, m, false, null, passesInvokeValue: true);
                }
            foreach (var m in methods)
                if (m.GetParameters().Length == 0)
                    return new AuthoredCall(objectNode.Text, componentNode.Text, operation, target, m, false, null, passesInvokeValue: false);
            var takes = invokeValueType is null ? "no argument" : $"no argument or one {TypeName(invokeValueType)}";
            Error(operationNode, path + ".operation", $"{TypeName(targetType)}.{operation} takes {Parameters(methods)}; without an \"argument\" the call needs one that takes {takes}");
            return null;
        }

        System.Reflection.MethodInfo? best = null;
        var bestScore = int.MaxValue;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var score = ArgumentScore(argument, ps[0].ParameterType);
            // The lowest score wins, and the strict comparison keeps the earlier method on a tie.
            // For the argument 3, Set(float) scores 1 and Set(int) scores 0, so Set(int) is taken;
            // for 2.5 only Set(float) fits.
            if (score >= 0 && score < bestScore)
            {
                best = m;
                bestScore = score;
            }
        }
        if (best is null)
        {
            Error(argument, path + ".argument", $"{TypeName(targetType)}.{operation} takes {Parameters(methods)}, which {argument.Describe()} does not fit (arguments are a string, a whole number, a number, true/false or a reference)");
            return null;
        }
        // The score looks only at the kind of node, so a reference to the wrong type fails here,
        // after the choice. No other overload is then tried.
        if (!TryRead(argument, best.GetParameters()[0].ParameterType, path + ".argument", default, out var fixedArgument)) return null;
        // The flag before fixedArgument tells a fixed null apart from a call with no argument,
        // which passes false and null above.
        return new AuthoredCall(objectNode.Text, componentNode.Text, operation, target, best, true, fixedArgument, passesInvokeValue: false);
    }

    /// <summary>How well an argument fits a parameter type: 0 best, -1 not at all.</summary>
    private static int ArgumentScore(ContentNode argument, Type parameter)
    {
        var kind = TypeShape.Of(parameter).Kind;
        // The parameter kinds that a reference object or a null can fill.
        var reference = kind is ValueKind.SceneObject or ValueKind.Transform or ValueKind.Component or ValueKind.Interface
            or ValueKind.DataAsset or ValueKind.AnyObject or ValueKind.Named;
        switch (argument.Kind)
        {
            case ContentNodeKind.String:
                return parameter == typeof(string) ? 0 : kind == ValueKind.AnyObject ? 1 : -1;
            case ContentNodeKind.Bool:
                return parameter == typeof(bool) ? 0 : kind == ValueKind.AnyObject ? 1 : -1;
            // Must stand before the general number case. An int is exact, a float is next and
            // plain object last; 3.0 does not count as whole, so it never fits an int.
            case ContentNodeKind.Number when argument.IsInteger:
                return parameter == typeof(int) ? 0 : parameter == typeof(float) ? 1 : kind == ValueKind.AnyObject ? 2 : -1;
            case ContentNodeKind.Number:
                return parameter == typeof(float) ? 0 : kind == ValueKind.AnyObject ? 1 : -1;
            case ContentNodeKind.Object:
                return reference ? 0 : -1;
            case ContentNodeKind.Null:
                // A null prefers a reference parameter to a string. Value types such as int and
                // bool get -1.
                return reference ? 0 : parameter == typeof(string) ? 1 : -1;
            default:
                return -1;
        }
    }

    /// <summary>
    /// Lists what the overloads accept for an error message. Distinct drops repeats, so overloads
    /// that read the same are named once.
    /// </summary>
    private static string Parameters(System.Reflection.MethodInfo[] methods) => string.Join(" or ", methods.Select(m =>
    {
        var ps = m.GetParameters();
        return ps.Length == 0 ? "no argument" : "one " + TypeName(ps[0].ParameterType);
    }).Distinct());

    /// <summary>
    /// Returns the node rather than its text, so later errors can still point at its line. A
    /// missing key is reported on the call, a wrong or empty value on the value itself.
    /// </summary>
    private ContentNode? RequireText(ContentNode node, string key, string path)
    {
        var value = node.Get(key);
        if (value is null)
        {
            Error(node, path, $"a call needs \"{key}\"");
            return null;
        }
        if (value.Kind != ContentNodeKind.String || value.Text.Length == 0)
        {
            Wrong(value, path + "." + key, "a non-empty string");
            return null;
        }
        return value;
    }
}
