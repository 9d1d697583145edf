using System.Globalization;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.Attributes;

namespace Lumora.Game.Devtools.Testing;

/// <summary>Small operations a developer runs from editor buttons: scaling, printing values, counting, colours to and from hexadecimal text.</summary>
public sealed class TestScript : Component
{
    public Color TestColor = Color.White;

    [EditorButton]
    public void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, scale);

    [EditorButton]
    public void SetScaleX(float scale) => Transform.LocalScale = Transform.LocalScale with { X = scale };

    [EditorButton]
    public void FloatIntDefault(float floatAsInt) => Log.Info("floatAsInt " + floatAsInt.ToString(CultureInfo.InvariantCulture));

    [EditorButton]
    public void EmptyMethodNamed()
    {
    }

    [EditorButton]
    public void EmptyMethod()
    {
    }

    [EditorButton]
    public void PrintStuff(float floatVal, int intVal, string stringVal, bool boolVal)
    {
        Log.Info("floatVal " + floatVal.ToString(CultureInfo.InvariantCulture));
        Log.Info("intVal " + intVal.ToString(CultureInfo.InvariantCulture));
        Log.Info("stringVal " + stringVal);
        Log.Info("boolVal " + (boolVal ? "True" : "False"));
    }

    /// <summary>Colours the object's sprite (this engine's stand-in for a mesh's shared material).</summary>
    [EditorButton]
    public void SetMaterialColor(Color color)
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = color;
    }

    [EditorButton]
    public void CountTo(int max) => StartRoutine(Count(max));

    private static IEnumerator<object?> Count(int max)
    {
        for (var i = 0; i < max; i++)
        {
            Log.Info(i.ToString(CultureInfo.InvariantCulture));
            yield return new WaitSeconds(1);
        }
    }

    /// <summary>"#RRGGBB" of a colour; its alpha is left out.</summary>
    public static string ConvertToHex(Color color) => "#" + ColorToHex(color.R8, color.G8, color.B8);

    /// <summary>Red, green and blue as two upper-case hexadecimal digits each.</summary>
    public static string ColorToHex(byte r, byte g, byte b) =>
        r.ToString("X2", CultureInfo.InvariantCulture) + g.ToString("X2", CultureInfo.InvariantCulture) + b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The opaque colour of "RRGGBB" (white space around it allowed). Text that is not six
    /// hexadecimal digits is logged and answers opaque black.
    /// </summary>
    public static Color HexToColor(string? hex)
    {
        var text = hex?.Trim() ?? string.Empty;
        if (text.Length >= 6
            && byte.TryParse(text.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var r)
            && byte.TryParse(text.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var g)
            && byte.TryParse(text.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b))
            return Color.FromBytes(r, g, b, 255);
        Log.Warning("[TestScript] '" + text + "' is not a colour of six hexadecimal digits; black is used");
        return Color.FromBytes(0, 0, 0, 255);
    }

    [EditorButton]
    public void PrintNameOf(SceneObject? target) => Log.Info(target?.Name ?? string.Empty);
}
