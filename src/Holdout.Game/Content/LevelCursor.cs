using System.Numerics;
using System.Text.Json;

namespace Holdout.Game.Content;

/// <summary>
/// A place in a level file: a JSON value and its path (waves[2].rate). Every read names its field once;
/// a read that fails reports the mistake at its path and hands back the fallback, so one pass finds every
/// mistake. The fields an object is asked for are the fields it knows: any other is reported when the
/// object is done.
/// </summary>
internal sealed class LevelCursor
{
    private const float Limit = 10_000f;

    private readonly LevelReport report;
    private readonly List<string> asked = [];

    private LevelCursor(JsonElement value, string path, LevelReport report)
    {
        Value = value;
        Path = path;
        this.report = report;
    }

    public JsonElement Value { get; }

    public string Path { get; }

    /// <summary>Reads the whole file with <paramref name="read"/>; null when the root is not an object.</summary>
    public static T? Root<T>(JsonElement root, LevelReport report, Func<LevelCursor, T> read) where T : class
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("(root)", "must be an object");
            return null;
        }
        var cursor = new LevelCursor(root, "", report);
        var result = read(cursor);
        cursor.RejectUnknown();
        return result;
    }

    // Fields of this object.

    public string Text(string name, string or = "") => Field(name, c => c.AsText(or), or);

    public int Int(string name, int min, int max, int or = 0) => Field(name, c => c.AsInt(min, max, or), or);

    public float Float(string name, float or = 0f) => Float(name, -Limit, Limit, or);

    public float Float(string name, float min, float max, float or = 0f, bool optional = false) =>
        Field(name, c => c.AsFloat(min, max, or), or, optional);

    public Vector2 Vec2(string name, Vector2 or = default, float min = -Limit, float max = Limit) =>
        Field(name, c => c.AsVec2(or, min, max), or);

    public Vector3 Vec3(string name, Vector3 or = default, float min = -Limit, float max = Limit) =>
        Field(name, c => c.AsVec3(or, min, max), or);

    public T Enum<T>(string name, T or = default) where T : struct, Enum => Field(name, c => c.AsEnum(or), or);

    /// <summary>A nested object read by <paramref name="read"/>; its own fields fall back one by one.</summary>
    public T Object<T>(string name, Func<LevelCursor, T> read, T or, bool optional = false) => Field(name, c =>
    {
        if (c.Value.ValueKind != JsonValueKind.Object)
        {
            c.Mistake("expected an object");
            return or;
        }
        var result = read(c);
        c.RejectUnknown();
        return result;
    }, or, optional);

    /// <summary>Whether the object writes <paramref name="name"/> at all.</summary>
    public bool Has(string name) => Value.ValueKind == JsonValueKind.Object && Value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>A mistake about a field of this object that no single read can see (two fields that do not agree).</summary>
    public void Error(string name, string problem) => report.Error(Path.Length == 0 ? name : $"{Path}.{name}", problem);

    /// <summary>A list of objects; an item with any mistake in it is left out.</summary>
    public List<T> Items<T>(string name, bool required, Func<LevelCursor, T> read) => List(name, required, objects: true, read);

    /// <summary>A list of plain values (numbers in brackets, names); an item with a mistake is left out.</summary>
    public List<T> Values<T>(string name, bool required, Func<LevelCursor, T> read) => List(name, required, objects: false, read);

    // This value itself.

    public string AsText(string or = "")
    {
        if (Value.ValueKind == JsonValueKind.String)
        {
            return Value.GetString()!;
        }
        Mistake("expected text");
        return or;
    }

    public int AsInt(int min, int max, int or = 0)
    {
        if (Value.ValueKind != JsonValueKind.Number || !Value.TryGetInt32(out var n))
        {
            Mistake("expected a whole number");
            return or;
        }
        if (n < min || n > max)
        {
            report.Error(Path, $"is {n}; expected {min} to {max}");
            return or;
        }
        return n;
    }

    public float AsFloat(float min = -Limit, float max = Limit, float or = 0f)
    {
        if (Value.ValueKind != JsonValueKind.Number || !Value.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            Mistake("expected a number");
            return or;
        }
        if (d < min || d > max)
        {
            report.Error(Path, $"is {LevelReport.F((float)d)}; expected {LevelReport.F(min)} to {LevelReport.F(max)}");
            return or;
        }
        return (float)d;
    }

    public Vector2 AsVec2(Vector2 or = default, float min = -Limit, float max = Limit) =>
        Numbers(2, min, max) is { } n ? new Vector2(n[0], n[1]) : or;

    public Vector3 AsVec3(Vector3 or = default, float min = -Limit, float max = Limit) =>
        Numbers(3, min, max) is { } n ? new Vector3(n[0], n[1], n[2]) : or;

    /// <summary>A name from <typeparamref name="T"/>, in any case; never a number, though enums would take one.</summary>
    public T AsEnum<T>(T or = default) where T : struct, Enum
    {
        if (Value.ValueKind == JsonValueKind.String && Value.GetString() is { Length: > 0 } s && !char.IsDigit(s[0])
            && System.Enum.TryParse<T>(s, ignoreCase: true, out var value) && System.Enum.IsDefined(value))
        {
            return value;
        }
        Mistake($"expected one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => '"' + n.ToLowerInvariant() + '"'))}");
        return or;
    }

    private T Field<T>(string name, Func<LevelCursor, T> read, T or, bool optional = false)
    {
        asked.Add(name);
        var path = Path.Length == 0 ? name : $"{Path}.{name}";
        if (!Value.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (!optional)
            {
                report.Error(path, "is missing");
            }
            return or;
        }
        return read(new LevelCursor(v, path, report));
    }

    private List<T> List<T>(string name, bool required, bool objects, Func<LevelCursor, T> read) => Field(name, c =>
    {
        var items = new List<T>();
        if (c.Value.ValueKind != JsonValueKind.Array)
        {
            c.Mistake("expected a list in brackets");
            return items;
        }
        report.ListRead(c.Path, c.Value.GetArrayLength());
        if (required && c.Value.GetArrayLength() == 0)
        {
            report.Error(c.Path, "is empty");
            return items;
        }
        var i = 0;
        foreach (var e in c.Value.EnumerateArray())
        {
            var item = new LevelCursor(e, $"{c.Path}[{i}]", report);
            if (objects && e.ValueKind != JsonValueKind.Object)
            {
                item.Mistake("expected an object");
            }
            else
            {
                var before = report.Count;
                var value = read(item);
                if (objects)
                {
                    item.RejectUnknown();
                }
                if (report.Count == before)
                {
                    items.Add(value);
                    report.Kept(c.Path, i);
                }
            }
            i++;
        }
        return items;
    }, [], optional: !required);

    private float[]? Numbers(int count, float min, float max)
    {
        if (Value.ValueKind != JsonValueKind.Array || Value.GetArrayLength() != count)
        {
            Mistake($"expected {count} numbers in brackets");
            return null;
        }
        var result = new float[count];
        var i = 0;
        foreach (var e in Value.EnumerateArray())
        {
            var before = report.Count;
            result[i] = new LevelCursor(e, $"{Path}[{i}]", report).AsFloat(min, max);
            if (report.Count != before)
            {
                return null;
            }
            i++;
        }
        return result;
    }

    private void RejectUnknown()
    {
        foreach (var p in Value.EnumerateObject())
        {
            if (!asked.Contains(p.Name))
            {
                report.Error(Path.Length == 0 ? p.Name : $"{Path}.{p.Name}", $"is not a known field (known: {string.Join(", ", asked)})");
            }
        }
    }

    private void Mistake(string expected) => report.Error(Path, $"is {Show(Value)}; {expected}");

    private static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40)
        {
            raw = raw[..37] + "...";
        }
        return v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
            _ => raw,
        };
    }
}
