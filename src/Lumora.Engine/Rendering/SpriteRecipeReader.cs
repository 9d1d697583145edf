/*
 * Turns the JSON text of a recipe into a checked SpriteRecipe, which SpriteRasterizer can then
 * paint. Parse goes through the document from the top: image first, because its dimensions can
 * stand in for a missing size, then the canvas settings, then the shapes, each handed to
 * ReadShape. Small helpers below read colours, numbers and vectors, and take a text that names the
 * place, so that the fault they throw says where it is. Reading stops at the first fault, and no
 * partly filled recipe is returned. The class keeps no state between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Lumora.Engine.Rendering;

/// <summary>
/// Reads sprite recipe documents (JSON; the format is described in the sprite folder's README).
/// Every fault is a <see cref="FormatException"/> whose message says where the document is wrong.
/// </summary>
public static class SpriteRecipeReader
{
    /// <summary>The largest canvas side a recipe may ask for, in pixels.</summary>
    public const int MaxCanvasSide = 4096;

    /// <summary>
    /// Recipes may hold comments and a comma after the last item, both of which the strict JSON
    /// defaults would reject.
    /// </summary>
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Parses a recipe. <paramref name="loadImage"/> turns an "image" entry (a file name relative to
    /// the recipe) into a texture; without it an "image" entry is a fault.
    /// </summary>
    public static SpriteRecipe Parse(string json, Func<string, Texture>? loadImage = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            // The parser's message carries the position of the error, so it is passed on and the
            // exception kept as the inner one.
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }
        // JSON elements can be read only until the document is disposed, so everything is turned
        // into numbers, colours and shapes inside this block; the recipe returned holds no
        // element.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document must be an object");
            Texture? image = null;
            if (root.TryGetProperty("image", out var imageElement))
            {
                if (imageElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(imageElement.GetString()))
                    throw new FormatException("'image' must be a file name");
                if (loadImage is null) throw new FormatException("'image' cannot be loaded here");
                try
                {
                    // The loader runs before the size is read. The listed kinds of exception
                    // become a fault that names the image; other kinds leave Parse unchanged.
                    image = loadImage(imageElement.GetString()!);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
                {
                    throw new FormatException($"image '{imageElement.GetString()}' could not be read ({e.Message})", e);
                }
            }
            Vector2 size;
            // A size in the document wins over the image's own dimensions, so the canvas may be
            // larger or smaller than the image.
            if (root.TryGetProperty("size", out var sizeElement)) size = ReadVector(sizeElement, "size");
            else if (image is not null) size = new Vector2(image.Width, image.Height);
            else throw new FormatException("'size' is missing");
            // Applies to a size taken from an image too: one 5000 pixels wide is refused even
            // though the document states no size. Fractions such as 64.5 differ from their floor
            // and are refused, so the casts to int below lose nothing.
            if (size.X < 1 || size.Y < 1 || size.X > MaxCanvasSide || size.Y > MaxCanvasSide || size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y))
                throw new FormatException($"'size' must be two whole numbers from 1 to {MaxCanvasSide}");
            var ppu = root.TryGetProperty("pixelsPerUnit", out var ppuElement) ? ReadNumber(ppuElement, "pixelsPerUnit") : 100f;
            if (ppu <= 0) throw new FormatException("'pixelsPerUnit' must be positive");
            var pivot = root.TryGetProperty("pivot", out var pivotElement) ? ReadVector(pivotElement, "pivot") : new Vector2(0.5f, 0.5f);
            var border = Vector4.Zero;
            if (root.TryGetProperty("border", out var borderElement))
            {
                var b = ReadNumbers(borderElement, "border", 4);
                border = new Vector4(b[0], b[1], b[2], b[3]);
                // Opposite borders may meet but not overlap: on a canvas 64 wide, left 40 and
                // right 24 pass, while left 40 and right 30 add up to 70 and are a fault.
                if (b.Any(v => v < 0) || border.X + border.Z > size.X || border.Y + border.W > size.Y)
                    throw new FormatException("'border' must be four non-negative numbers (left, bottom, right, top) that fit in the canvas");
            }
            var shapes = new List<SpriteShape>();
            if (root.TryGetProperty("shapes", out var shapesElement))
            {
                if (shapesElement.ValueKind != JsonValueKind.Array) throw new FormatException("'shapes' must be a list");
                var index = 0;
                // Document order is kept because later shapes are painted over earlier ones. The
                // index is raised before the call, so messages count shapes from 1.
                foreach (var s in shapesElement.EnumerateArray()) shapes.Add(ReadShape(s, ++index));
            }
            return new SpriteRecipe
            {
                Width = (int)size.X,
                Height = (int)size.Y,
                PixelsPerUnit = ppu,
                Pivot = pivot,
                Border = border,
                Image = image,
                Shapes = shapes,
            };
        }
    }

    /// <summary>
    /// Reads the kind first, since it decides which other entries are required, then the colours
    /// and the geometry.
    /// </summary>
    private static SpriteShape ReadShape(JsonElement e, int index)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"shape {index} must be an object");
        if (!e.TryGetProperty("shape", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
            throw new FormatException($"shape {index} has no 'shape' kind");
        var kindName = kindElement.GetString();
        var where = $"shape {index} ({kindName})";
        // Kind names match by exact case: "Rect" is an unknown kind.
        SpriteShapeKind kind = kindName switch
        {
            "rect" => SpriteShapeKind.Rectangle,
            "roundedRect" => SpriteShapeKind.RoundedRectangle,
            "circle" => SpriteShapeKind.Circle,
            "ellipse" => SpriteShapeKind.Ellipse,
            "polygon" => SpriteShapeKind.Polygon,
            "line" => SpriteShapeKind.Line,
            _ => throw new FormatException($"shape {index}: unknown kind '{kindName}' (rect, roundedRect, circle, ellipse, polygon, line)"),
        };
        var fill = ReadColor(e, "fill", where);
        var stroke = ReadColor(e, "stroke", where);
        // Checked even when the shape has no stroke, so a zero or negative width is a fault on a
        // filled shape as well.
        var strokeWidth = e.TryGetProperty("strokeWidth", out var widthElement) ? ReadNumber(widthElement, where + " 'strokeWidth'") : 1f;
        if (strokeWidth <= 0) throw new FormatException($"{where}: 'strokeWidth' must be positive");
        if (kind == SpriteShapeKind.Line)
        {
            if (stroke is null) throw new FormatException($"{where}: a line needs a 'stroke' colour");
            // A line has no inside to fill. A well-formed fill is dropped here without a fault,
            // but a malformed one has already been refused by ReadColor.
            fill = null;
        }
        else if (fill is null && stroke is null) throw new FormatException($"{where}: needs a 'fill' or a 'stroke' colour");

        // Values that the kind does not use stay at zero or empty.
        Vector2 position = default, size = default;
        var radius = 0f;
        IReadOnlyList<Vector2> points = Array.Empty<Vector2>();
        switch (kind)
        {
            case SpriteShapeKind.Rectangle:
            case SpriteShapeKind.RoundedRectangle:
                position = ReadVector(Required(e, "at", where), where + " 'at'");
                size = ReadVector(Required(e, "size", where), where + " 'size'");
                if (size.X <= 0 || size.Y <= 0) throw new FormatException($"{where}: 'size' must be positive");
                if (kind == SpriteShapeKind.RoundedRectangle)
                {
                    radius = ReadNumber(Required(e, "radius", where), where + " 'radius'");
                    if (radius < 0) throw new FormatException($"{where}: 'radius' must not be negative");
                    // A radius above half the shorter side is reduced to it, not refused: for a 40
                    // × 10 box, 8 becomes 5. The rasterizer subtracts the radius from the half
                    // size, which this keeps from going negative.
                    radius = Math.Min(radius, Math.Min(size.X, size.Y) / 2f);
                }
                break;
            case SpriteShapeKind.Circle:
                position = ReadVector(Required(e, "center", where), where + " 'center'");
                radius = ReadNumber(Required(e, "radius", where), where + " 'radius'");
                if (radius <= 0) throw new FormatException($"{where}: 'radius' must be positive");
                // The rasterizer takes the box of a circle from its position and size, as for an
                // ellipse, so the radius is stored as both half extents.
                size = new Vector2(radius, radius);
                break;
            case SpriteShapeKind.Ellipse:
                position = ReadVector(Required(e, "center", where), where + " 'center'");
                size = ReadVector(Required(e, "radii", where), where + " 'radii'");
                if (size.X <= 0 || size.Y <= 0) throw new FormatException($"{where}: 'radii' must be positive");
                break;
            case SpriteShapeKind.Polygon:
            case SpriteShapeKind.Line:
                var list = Required(e, "points", where);
                if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: 'points' must be a list of [x, y] pairs");
                var read = new List<Vector2>();
                foreach (var p in list.EnumerateArray()) read.Add(ReadVector(p, where + " point"));
                // A polygon is closed by the rasterizer, which joins the last point to the first,
                // so a triangle takes three points without repeating one.
                var needed = kind == SpriteShapeKind.Polygon ? 3 : 2;
                if (read.Count < needed) throw new FormatException($"{where}: needs at least {needed} points");
                points = read;
                break;
        }
        return new SpriteShape
        {
            Kind = kind,
            Position = position,
            Size = size,
            Radius = radius,
            Points = points,
            Fill = fill,
            Stroke = stroke,
            StrokeWidth = strokeWidth,
        };
    }

    /// <summary>
    /// Checks presence alone; an entry that is there but null passes, and is refused by the reader
    /// that gets its value.
    /// </summary>
    private static JsonElement Required(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var value) ? value : throw new FormatException($"{where}: '{name}' is missing");

    /// <summary>
    /// Null means the entry is absent, which the caller judges. An entry written as null is a
    /// fault, because its value is not a string.
    /// </summary>
    private static Color? ReadColor(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var value)) return null;
        // The '#' is tested apart from the parsing, so digits without it are a fault whatever the
        // parser accepts.
        if (value.ValueKind != JsonValueKind.String || !Color.TryParseHex(value.GetString(), out var color) || !value.GetString()!.StartsWith('#'))
            throw new FormatException($"{where}: '{name}' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return color;
    }

    private static float ReadNumber(JsonElement e, string what)
    {
        // A numeral too large for a double, such as 1e400, can be read as infinity, hence the test
        // for a finite value. Numbers in quotes are refused by the kind test.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new FormatException($"{what} must be a number");
        return (float)d;
    }

    private static Vector2 ReadVector(JsonElement e, string what)
    {
        var v = ReadNumbers(e, what, 2);
        return new Vector2(v[0], v[1]);
    }

    private static float[] ReadNumbers(JsonElement e, string what, int count)
    {
        // The exact length is settled before the loop, so the index below cannot run past the
        // array and no slot is left unset.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException($"{what} must be a list of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray()) result[i++] = ReadNumber(item, what);
        return result;
    }
}
