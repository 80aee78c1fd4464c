using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Holdout.Game.Content;

/// <summary>A mistake in a level file: the file, the field (a path like waves[2].rate) and what is wrong.</summary>
public sealed record ContentError(string File, string Field, string Problem)
{
    public override string ToString() => $"{File}: {Field}: {Problem}";
}

/// <summary>
/// Reads and checks level files. Every mistake is collected with its place before the load fails, so
/// one run of the check lists them all; nothing here throws for bad content.
/// </summary>
public static class LevelFile
{
    /// <summary>Waves the HUD announces per level; a level file must author exactly this many.</summary>
    public static readonly IReadOnlyList<int> WaveTotals = [3, 4, 5, 6, 6, 7, 7, 8, 9, 10];

    public const int LevelCount = 10;

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.json");

    /// <summary>The folder of the shipped level files, beside the game's assemblies.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    public static LevelData? Load(string path, List<ContentError> errors)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(name, "(file)", $"cannot be read: {e.Message}"));
            return null;
        }
        return Parse(text, name, errors);
    }

    public static LevelData? Parse(string json, string fileName, List<ContentError> errors)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            errors.Add(new ContentError(fileName, "(file)", "is empty"));
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } l ? $"line {l + 1}" : "(file)";
            errors.Add(new ContentError(fileName, where, $"is not valid JSON: {e.Message.Split(" Path:")[0].TrimEnd('.')}"));
            return null;
        }
        using (doc)
        {
            var before = errors.Count;
            var r = new Reader(fileName, errors);
            var level = r.Read(doc.RootElement);
            return errors.Count == before ? level : null;
        }
    }

    private sealed class Reader(string file, List<ContentError> errors)
    {
        private void Error(string field, string problem) => errors.Add(new ContentError(file, field, problem));

        public LevelData? Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("(root)", "must be an object");
                return null;
            }
            Known(root, "", ["level", "story", "timeBetweenWaves", "ground", "camera", "obstacles", "props", "rings", "spawnPoints", "waves"]);

            var level = Int(root, "level", "level", 1, LevelCount) ?? 0;
            var story = Str(root, "story", "story") ?? "";
            var between = Float(root, "timeBetweenWaves", "timeBetweenWaves", 0f, 600f) ?? 5f;

            var groundLook = GroundLook.Grass;
            Vector2 groundCenter = default, groundSize = new(40, 40);
            if (Obj(root, "ground", "ground") is { } g)
            {
                Known(g, "ground", ["look", "center", "size"]);
                groundLook = EnumOf<GroundLook>(g, "look", "ground.look") ?? groundLook;
                groundCenter = Vec2(g, "center", "ground.center") ?? groundCenter;
                groundSize = Vec2(g, "size", "ground.size", min: 4f, max: 400f) ?? groundSize;
            }
            var tmp = new LevelData(level, story, between, groundLook, groundCenter, groundSize, null!, [], [], [], [], []);

            CameraSetup? camera = null;
            if (Obj(root, "camera", "camera") is { } c)
            {
                Known(c, "camera", ["position", "pitch", "yaw", "fieldOfView", "zoomIn", "zoomOut", "minX", "maxX", "minZ", "maxZ"]);
                var pos = Vec3(c, "position", "camera.position") ?? new Vector3(0, 20, -20);
                var pitch = Float(c, "pitch", "camera.pitch", 5f, 90f) ?? 50f;
                var yaw = Float(c, "yaw", "camera.yaw", -360f, 360f) ?? 0f;
                var fov = Float(c, "fieldOfView", "camera.fieldOfView", 10f, 120f) ?? 60f;
                var zin = Float(c, "zoomIn", "camera.zoomIn", 10f, 120f) ?? 30f;
                var zout = Float(c, "zoomOut", "camera.zoomOut", 10f, 120f) ?? 70f;
                var minX = Float(c, "minX", "camera.minX") ?? 0f;
                var maxX = Float(c, "maxX", "camera.maxX") ?? 0f;
                var minZ = Float(c, "minZ", "camera.minZ") ?? 0f;
                var maxZ = Float(c, "maxZ", "camera.maxZ") ?? 0f;
                if (zin > zout)
                {
                    Error("camera.zoomIn", $"is {F(zin)}, above camera.zoomOut ({F(zout)})");
                }
                else if (fov < zin || fov > zout)
                {
                    Error("camera.fieldOfView", $"is {F(fov)}, outside camera.zoomIn..zoomOut ({F(zin)}..{F(zout)})");
                }
                if (minX > maxX)
                {
                    Error("camera.minX", $"is {F(minX)}, above camera.maxX ({F(maxX)})");
                }
                if (minZ > maxZ)
                {
                    Error("camera.minZ", $"is {F(minZ)}, above camera.maxZ ({F(maxZ)})");
                }
                camera = new CameraSetup(pos, pitch, yaw, fov, zin, zout, minX, maxX, minZ, maxZ);
            }

            var obstacles = new List<Obstacle>();
            Each(root, "obstacles", "obstacles", required: false, (e, path) =>
            {
                Known(e, path, ["look", "position", "size", "yaw"]);
                var look = EnumOf<ObstacleLook>(e, "look", path + ".look");
                var p = Vec2(e, "position", path + ".position");
                var s = Vec3(e, "size", path + ".size", min: 0.1f, max: 100f);
                var yaw = Float(e, "yaw", path + ".yaw", -360f, 360f, optional: true) ?? 0f;
                if (p is { } pp && !tmp.OnGround(pp))
                {
                    Error(path + ".position", $"({F(pp.X)}, {F(pp.Y)}) is off the ground");
                }
                if (look is { } l && p is { } pos && s is { } size)
                {
                    obstacles.Add(new Obstacle(l, pos, size, yaw));
                }
            });

            var props = new List<Prop>();
            Each(root, "props", "props", required: false, (e, path) =>
            {
                Known(e, path, ["look", "position", "yaw"]);
                var look = EnumOf<PropLook>(e, "look", path + ".look");
                var p = Vec2(e, "position", path + ".position");
                var yaw = Float(e, "yaw", path + ".yaw", -360f, 360f, optional: true) ?? 0f;
                if (look is { } l && p is { } pos)
                {
                    props.Add(new Prop(l, pos, yaw));
                }
            });

            var rings = new List<Vector2>();
            Each(root, "rings", "rings", required: true, (e, path) =>
            {
                if (Vec2Of(e, path) is { } p)
                {
                    if (!tmp.OnGround(p, 1f))
                    {
                        Error(path, $"({F(p.X)}, {F(p.Y)}) is off the ground (or within 1 of its edge)");
                    }
                    foreach (var o in obstacles)
                    {
                        if (Inside(o, p, 1.2f))
                        {
                            Error(path, $"({F(p.X)}, {F(p.Y)}) lies in or against an obstacle ({o.Look} at {F(o.Position.X)}, {F(o.Position.Y)})");
                            break;
                        }
                    }
                    for (var i = 0; i < rings.Count; i++)
                    {
                        if (Vector2.Distance(rings[i], p) < 2.5f)
                        {
                            Error(path, $"is closer than 2.5 to rings[{i}]");
                        }
                    }
                    rings.Add(p);
                }
            });
            if (rings.Count is > 0 and < 5)
            {
                Error("rings", $"has {rings.Count} rings; a level needs at least 5 (one per fighter that can stand)");
            }

            var spawns = new List<SpawnPoint>();
            Each(root, "spawnPoints", "spawnPoints", required: true, (e, path) =>
            {
                Known(e, path, ["position", "yaw"]);
                var p = Vec2(e, "position", path + ".position");
                var yaw = Float(e, "yaw", path + ".yaw", -360f, 360f, optional: true) ?? 0f;
                if (p is { } pp)
                {
                    if (!tmp.OnGround(pp, 0.5f))
                    {
                        Error(path + ".position", $"({F(pp.X)}, {F(pp.Y)}) is off the ground");
                    }
                    foreach (var o in obstacles)
                    {
                        if (Inside(o, pp, 0.6f))
                        {
                            Error(path + ".position", $"lies inside an obstacle ({o.Look})");
                            break;
                        }
                    }
                    spawns.Add(new SpawnPoint(pp, yaw));
                }
            });
            if (spawns.Count == 1)
            {
                Error("spawnPoints", "has 1 entry; at least 2 are needed so no point is used twice in a row");
            }

            var waves = new List<WaveData>();
            Each(root, "waves", "waves", required: true, (e, path) =>
            {
                Known(e, path, ["enemy", "count", "rate"]);
                var kinds = new List<EnemyKind>();
                Each(e, "enemy", path + ".enemy", required: true, (k, kpath) =>
                {
                    if (k.ValueKind != JsonValueKind.String || !TryEnemy(k.GetString()!, out var kind))
                    {
                        Error(kpath, $"is {Show(k)}; expected one of {string.Join(", ", Enum.GetNames<EnemyKind>().Select(n => '"' + n.ToLowerInvariant() + '"'))}");
                        return;
                    }
                    kinds.Add(kind);
                });
                var count = Int(e, "count", path + ".count", 0, 500);
                var rate = Float(e, "rate", path + ".rate", 0.01f, 100f);
                if (count is { } n && rate is { } rr && kinds.Count > 0)
                {
                    waves.Add(new WaveData(kinds, n, rr));
                }
            });
            if (level is >= 1 and <= LevelCount && root.TryGetProperty("waves", out var wv) && wv.ValueKind == JsonValueKind.Array
                && wv.GetArrayLength() != WaveTotals[level - 1])
            {
                Error("waves", $"has {wv.GetArrayLength()} waves; level {level} announces {WaveTotals[level - 1]}");
            }

            if (camera is null)
            {
                return null;
            }
            return tmp with { Camera = camera, Obstacles = obstacles, Props = props, Rings = rings, SpawnPoints = spawns, Waves = waves };
        }

        private static bool Inside(Obstacle o, Vector2 p, float margin)
        {
            var d = p - o.Position;
            var a = -o.Yaw * MathF.PI / 180f;
            var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            return MathF.Abs(local.X) < o.Size.X / 2 + margin && MathF.Abs(local.Y) < o.Size.Z / 2 + margin;
        }

        private static bool TryEnemy(string s, out EnemyKind kind) =>
            Enum.TryParse(s, ignoreCase: true, out kind) && Enum.IsDefined(kind) && !char.IsDigit(s[0]);

        private void Known(JsonElement obj, string path, string[] fields)
        {
            foreach (var p in obj.EnumerateObject())
            {
                if (!fields.Contains(p.Name))
                {
                    Error(path.Length == 0 ? p.Name : $"{path}.{p.Name}", $"is not a known field (known: {string.Join(", ", fields)})");
                }
            }
        }

        private JsonElement? Field(JsonElement obj, string name, string path, bool optional = false)
        {
            if (obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null)
            {
                return v;
            }
            if (!optional)
            {
                Error(path, "is missing");
            }
            return null;
        }

        private JsonElement? Obj(JsonElement obj, string name, string path)
        {
            if (Field(obj, name, path) is not { } v)
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.Object)
            {
                Error(path, $"is {Show(v)}; expected an object");
                return null;
            }
            return v;
        }

        private string? Str(JsonElement obj, string name, string path)
        {
            if (Field(obj, name, path) is not { } v)
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                Error(path, $"is {Show(v)}; expected text");
                return null;
            }
            return v.GetString();
        }

        private int? Int(JsonElement obj, string name, string path, int min, int max)
        {
            if (Field(obj, name, path) is not { } v)
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            {
                Error(path, $"is {Show(v)}; expected a whole number");
                return null;
            }
            if (n < min || n > max)
            {
                Error(path, $"is {n}; expected {min} to {max}");
                return null;
            }
            return n;
        }

        private float? Float(JsonElement obj, string name, string path, float min = -10_000f, float max = 10_000f, bool optional = false)
        {
            if (Field(obj, name, path, optional) is not { } v)
            {
                return null;
            }
            return FloatOf(v, path, min, max);
        }

        private float? FloatOf(JsonElement v, string path, float min = -10_000f, float max = 10_000f)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                Error(path, $"is {Show(v)}; expected a number");
                return null;
            }
            if (d < min || d > max)
            {
                Error(path, $"is {F((float)d)}; expected {F(min)} to {F(max)}");
                return null;
            }
            return (float)d;
        }

        private Vector2? Vec2(JsonElement obj, string name, string path, float min = -10_000f, float max = 10_000f) =>
            Field(obj, name, path) is { } v ? Vec2Of(v, path, min, max) : null;

        private Vector2? Vec2Of(JsonElement v, string path, float min = -10_000f, float max = 10_000f)
        {
            var n = Numbers(v, path, 2, min, max);
            return n is null ? null : new Vector2(n[0], n[1]);
        }

        private Vector3? Vec3(JsonElement obj, string name, string path, float min = -10_000f, float max = 10_000f)
        {
            if (Field(obj, name, path) is not { } v)
            {
                return null;
            }
            var n = Numbers(v, path, 3, min, max);
            return n is null ? null : new Vector3(n[0], n[1], n[2]);
        }

        private float[]? Numbers(JsonElement v, string path, int count, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            {
                Error(path, $"is {Show(v)}; expected {count} numbers in brackets");
                return null;
            }
            var result = new float[count];
            var i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (FloatOf(e, $"{path}[{i}]", min, max) is not { } f)
                {
                    return null;
                }
                result[i++] = f;
            }
            return result;
        }

        private T? EnumOf<T>(JsonElement obj, string name, string path) where T : struct, Enum
        {
            if (Field(obj, name, path) is not { } v)
            {
                return null;
            }
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s && !char.IsDigit(s[0])
                && Enum.TryParse<T>(s, ignoreCase: true, out var value) && Enum.IsDefined(value))
            {
                return value;
            }
            Error(path, $"is {Show(v)}; expected one of {string.Join(", ", Enum.GetNames<T>().Select(n => '"' + n.ToLowerInvariant() + '"'))}");
            return null;
        }

        private void Each(JsonElement obj, string name, string path, bool required, Action<JsonElement, string> item)
        {
            if (Field(obj, name, path, optional: !required) is not { } v)
            {
                return;
            }
            if (v.ValueKind != JsonValueKind.Array)
            {
                Error(path, $"is {Show(v)}; expected a list in brackets");
                return;
            }
            if (required && v.GetArrayLength() == 0)
            {
                Error(path, "is empty");
                return;
            }
            var i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var p = $"{path}[{i++}]";
                if (e.ValueKind == JsonValueKind.Object || name is "rings" or "enemy")
                {
                    item(e, p);
                }
                else
                {
                    Error(p, $"is {Show(e)}; expected an object");
                }
            }
        }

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

        private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
