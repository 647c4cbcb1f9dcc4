/*
 * Walks a parsed JSON file and turns its values into checked numbers, texts, enums and vectors.
 * Parse reads the file, Load wraps the root and insists on an object, and Child, TryChild and
 * Items step inward, extending Path as they go. The As methods convert the value at a node or
 * throw a ContentException carrying its File and Path, so the first broken value ends the reading.
 * The shortcuts that take a field name, such as Float and Int, combine a step inward with a
 * conversion.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TopCover.Platform.Content;

namespace TopCover.Scenes.Content;

/// <summary>
/// A place in a content file: the JSON value and the path of fields that leads to it, so every problem is
/// reported with the file and the field a designer has to fix.
/// </summary>
public readonly struct ContentNode
{
    public ContentNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    public string File { get; }

    /// <summary>Dotted path of the field, with array positions in brackets ("enemies[3].position").</summary>
    public string Path { get; }

    /// <summary>
    /// Belongs to the JsonDocument it came from: once that document is disposed the value can no
    /// longer be read, unless the element was cloned first.
    /// </summary>
    public JsonElement Element { get; }

    public bool IsObject => Element.ValueKind == JsonValueKind.Object;

    /// <summary>Reads a whole content file, refusing anything that is not a JSON object.</summary>
    public static ContentNode Load(string file, JsonDocument document) => Load(file, document.RootElement);

    public static ContentNode Load(string file, JsonElement rootElement)
    {
        // "(file)" is the marker Join looks for; with any other text here, the paths of top-level
        // fields would gain a prefix.
        var root = new ContentNode(file, "(file)", rootElement);
        root.RequireKind(JsonValueKind.Object, "an object");
        return root;
    }

    /// <summary>
    /// Comments and trailing commas are accepted, so hand-written files may have both. The caller
    /// owns the returned document and has to dispose it.
    /// </summary>
    public static JsonDocument Parse(string file)
    {
        try
        {
            return JsonDocument.Parse(ContentFile.ReadJson(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException error)
        {
            throw new ContentException(file, $"line {error.LineNumber + 1}", "is not valid JSON: " + error.Message, error);
        }
    }

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw node.Error(...)", which also
    /// lets it stand in a switch expression.
    /// </summary>
    public ContentException Error(string problem) => new(File, Path, problem);

    public ContentNode Child(string name)
    {
        RequireKind(JsonValueKind.Object, "an object");
        // A field set to null counts as missing. The problem is placed at the absent field's own
        // path, such as "units[2].stats", not at its parent.
        if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            throw new ContentException(File, Join(name), "is missing");
        return new ContentNode(File, Join(name), value);
    }

    /// <summary>
    /// False means absent or null; a node that is not an object still throws. On false the child is
    /// a default node without file, path or value, so it must not be read.
    /// </summary>
    public bool TryChild(string name, out ContentNode child)
    {
        RequireKind(JsonValueKind.Object, "an object");
        if (Element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
        {
            child = new ContentNode(File, Join(name), value);
            return true;
        }
        child = default;
        return false;
    }

    public bool Has(string name) => TryChild(name, out _);

    /// <summary>Refuses fields this object does not know, which are nearly always typing mistakes.</summary>
    public void AllowOnly(params string[] names)
    {
        RequireKind(JsonValueKind.Object, "an object");
        foreach (var member in Element.EnumerateObject())
        {
            // Names must match in case too. A field set to null is still listed here, so an
            // unknown name is refused whatever its value.
            if (Array.IndexOf(names, member.Name) < 0)
                throw new ContentException(File, Join(member.Name), "is not a known field here (known: " + string.Join(", ", names) + ")");
        }
    }

    public float AsFloat(float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. A number
        // too large for a float, such as 1e39, can come out as infinity, which IsFinite refuses.
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetSingle(out var value) || !float.IsFinite(value))
            throw Error("must be a number");
        // Both bounds are allowed values: with a minimum of 0.1f, a written 0.1 passes.
        if (value < min || value > max)
            throw Error($"must be between {Show(min)} and {Show(max)}, not {Show(value)}");
        return value;
    }

    public int AsInt(int min = int.MinValue, int max = int.MaxValue)
    {
        // Refuses fractions and anything outside 32 bits; 5.0 is refused as well, since the number
        // has to be written as an integer.
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out var value))
            throw Error("must be a whole number");
        if (value < min || value > max)
            throw Error($"must be between {min} and {max}, not {value}");
        return value;
    }

    public string AsString()
    {
        if (Element.ValueKind != JsonValueKind.String)
            throw Error("must be a text in double quotes");
        var text = Element.GetString()!;
        if (text.Length == 0)
            throw Error("must not be empty");
        return text;
    }

    public bool AsBool() => Element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("must be true or false"),
    };

    public T AsEnum<T>()
        where T : struct, Enum
    {
        var text = AsString();
        // Enum.TryParse also accepts digits, so "1" would pass as the value numbered 1; the
        // int.TryParse test refuses it and leaves names only, in their exact case.
        if (!Enum.TryParse<T>(text, ignoreCase: false, out var value) || !Enum.IsDefined(value) || int.TryParse(text, out _))
            throw Error($"must be one of {string.Join(", ", Enum.GetNames<T>())}, not \"{text}\"");
        return value;
    }

    /// <summary>How far above or below the ground a point written [x, y, z] may be, metres.</summary>
    public static readonly StatRange PointHeight = new("y", -1000, 1000);

    /// <summary>A ground position written [x, z], or a point written [x, y, z].</summary>
    public Vector3 AsPoint(out bool hasHeight)
    {
        // [4, 7] becomes (4, 0, 7) with hasHeight false. [4, 0, 7] gives the same vector with
        // hasHeight true, so only the flag tells a missing height from a height of 0.
        var count = ArrayLength();
        if (count != 2 && count != 3)
            throw Error("must be [x, z] or [x, y, z]");
        var items = Items();
        hasHeight = count == 3;
        return count == 3
            ? new Vector3(items[0].AsFloat(), items[1].AsFloat((float)PointHeight.Min, (float)PointHeight.Max), items[2].AsFloat())
            : new Vector3(items[0].AsFloat(), 0f, items[1].AsFloat());
    }

    /// <summary>A vector written [x, y, z].</summary>
    public Vector3 AsVector3()
    {
        if (ArrayLength() != 3)
            throw Error("must be [x, y, z]");
        var items = Items();
        return new Vector3(items[0].AsFloat(), items[1].AsFloat(), items[2].AsFloat());
    }

    /// <summary>A vector written [x, y, z] whose every axis lies in <paramref name="range"/>.</summary>
    public Vector3 AsVector3(StatRange range)
    {
        if (ArrayLength() != 3)
            throw Error("must be [x, y, z]");
        var items = Items();
        var (min, max) = ((float)range.Min, (float)range.Max);
        return new Vector3(items[0].AsFloat(min, max), items[1].AsFloat(min, max), items[2].AsFloat(min, max));
    }

    /// <summary>The items of a list that may hold at most <paramref name="max"/> of them.</summary>
    public ContentNode[] Items(int max)
    {
        // Checked before any node is built, so an overlong list costs no array; exactly max items
        // pass.
        if (ArrayLength() > max)
            throw Error($"holds {Element.GetArrayLength()} items; it may hold at most {max}");
        return Items();
    }

    public ContentNode[] Items()
    {
        RequireKind(JsonValueKind.Array, "a list in square brackets");
        var items = new ContentNode[Element.GetArrayLength()];
        var index = 0;
        foreach (var item in Element.EnumerateArray())
        {
            // Positions count from 0: the third item of "enemies" has the path "enemies[2]".
            items[index] = new ContentNode(File, $"{Path}[{index}]", item);
            index++;
        }
        return items;
    }

    /// <summary>
    /// With two numbers the field is required and they are its bounds. The four-argument form below
    /// takes its first number as a default, so adding or dropping one argument changes the meaning
    /// of the others.
    /// </summary>
    public float Float(string name, float min = float.NegativeInfinity, float max = float.PositiveInfinity) => Child(name).AsFloat(min, max);

    /// <summary>
    /// The default is returned without a range check; the bounds apply only to a value the file
    /// gives.
    /// </summary>
    public float Float(string name, float defaultValue, float min, float max) => TryChild(name, out var child) ? child.AsFloat(min, max) : defaultValue;

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => Child(name).AsInt(min, max);

    public int Int(string name, int defaultValue, int min, int max) => TryChild(name, out var child) ? child.AsInt(min, max) : defaultValue;

    public string String(string name) => Child(name).AsString();

    public bool Bool(string name, bool defaultValue) => TryChild(name, out var child) ? child.AsBool() : defaultValue;

    /// <summary>
    /// An absent list reads as an empty one. Where a list must be present, use Child(name).Items()
    /// instead.
    /// </summary>
    public ContentNode[] Items(string name) => TryChild(name, out var child) ? child.Items() : [];

    public ContentNode[] Items(string name, int max) => TryChild(name, out var child) ? child.Items(max) : [];

    private int ArrayLength()
    {
        RequireKind(JsonValueKind.Array, "a list in square brackets");
        return Element.GetArrayLength();
    }

    private void RequireKind(JsonValueKind kind, string what)
    {
        if (Element.ValueKind != kind)
            throw Error("must be " + what);
    }

    /// <summary>
    /// Joining "stats" to "units[2]" gives "units[2].stats", while at the root "ammo" stays plain
    /// "ammo".
    /// </summary>
    private string Join(string name) => Path == "(file)" ? name : Path + "." + name;

    /// <summary>
    /// The invariant culture keeps the decimal point as the JSON has it, so 0.5 is not shown as 0,5
    /// on some systems.
    /// </summary>
    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
