/*
 * Turns a recorded session into line-based text and back. Write puts out the magic line, a header,
 * then frame lines and fingerprints interleaved in frame order, an end line and a SHA-256 line;
 * Save puts that text on disk. Load guards size and encoding and hands over to Parse, which checks
 * the magic line and the checksum before ParseBody rebuilds the lists. Both directions use the
 * same short JSON keys and array positions, so a change to the format has to be made on both
 * sides.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Holdout.Platform;

namespace Holdout.Game.Replays;

/// <summary>One recorded frame: its step and the raw input it took.</summary>
public readonly record struct RecordedFrame(float Step, InputFrame Input);

/// <summary>A fingerprint of the game as it stood after <paramref name="Frame"/> frames.</summary>
public readonly record struct ReplayCheck(int Frame, string State);

/// <summary>
/// A recorded session: how it started (the game's version, the seed, the first scene and the saved
/// values), every frame's step and input, fingerprints along the way and the outcome line. Text, one
/// JSON value a line, closed by a checksum of everything above it, so a cut-off or edited file is told
/// apart from a real one.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Parse demands exactly this text and a newline at the start, so changing it turns away
    /// recordings made with the old value.
    /// </summary>
    public const string Magic = "holdout-replay 1";
    /// <summary>
    /// 67,108,864 bytes; Load compares the file's length with this before reading, so a huge file
    /// is never pulled into memory. A file of exactly this size still passes.
    /// </summary>
    private const long MaxBytes = 64L * 1024 * 1024;

    // The file is read by people too: keep quotes in the outcome line as they are.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Parse accepts any version; ReplayPlayer.Verdict compares it with CurrentVersion only once
    /// the game has parted from the recording.
    /// </summary>
    public required string GameVersion { get; init; }
    public required ulong Seed { get; init; }
    public required string Scene { get; init; }
    public required IReadOnlyDictionary<string, int> Settings { get; init; }
    /// <summary>
    /// A frame's index here is its frame number, which ReplayCheck.Frame and the player's position
    /// refer to.
    /// </summary>
    public List<RecordedFrame> Frames { get; } = [];
    /// <summary>
    /// Must be in ascending Frame order: Write and ReplayPlayer both walk it with a cursor that
    /// only moves forward.
    /// </summary>
    public List<ReplayCheck> Checks { get; } = [];
    /// <summary>
    /// Compared character for character with the replay's own outcome line, so it has to come from
    /// ReplayOutcome.ToJson.
    /// </summary>
    public string Outcome { get; set; } = "";

    /// <summary>The version this build of the game calls itself.</summary>
    public static string CurrentVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    // ======================================================================== writing

    public string Write()
    {
        var body = new StringBuilder();
        body.Append(Magic).Append('\n');
        body.Append(Line(w =>
        {
            w.WriteString("game", GameVersion);
            w.WriteNumber("seed", Seed);
            w.WriteString("scene", Scene);
            w.WriteStartObject("settings");
            // Sorted by ordinal key so that equal settings give equal text, whatever order the
            // dictionary yields them in.
            foreach (var (k, v) in Settings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(k, v);
            }
            w.WriteEndObject();
        }));
        var checks = 0;
        InputFrame? last = null;
        for (var i = 0; i < Frames.Count;)
        {
            // A fingerprint describes the game after Frame frames, so it goes out before the line
            // of the frame with that index.
            while (checks < Checks.Count && Checks[checks].Frame <= i)
            {
                var c = Checks[checks++];
                body.Append(Line(w => { w.WriteNumber("at", c.Frame); w.WriteString("state", c.State); }));
            }
            var f = Frames[i];
            // Only the input has to match the last one written; the step may differ, since a run
            // line carries its own. A single unchanged frame becomes a run of one.
            if (last is not null && f.Input.Equals(last))
            {
                // A run of frames with the same step and unchanged input, up to the next fingerprint.
                var until = checks < Checks.Count ? Checks[checks].Frame : int.MaxValue;
                var n = 1;
                // With 100 identical frames and a fingerprint at 60, frame 0 gets a full line, the
                // first run stops at n = 59 (frames 1 to 59), the fingerprint follows, and a
                // second run holds the other 40.
                while (i + n < Frames.Count && i + n < until && Frames[i + n].Step.Equals(f.Step) && Frames[i + n].Input.Equals(last))
                {
                    n++;
                }
                body.Append(Line(w => { w.WriteNumber("n", n); w.WriteNumber("dt", f.Step); }));
                i += n;
                continue;
            }
            // The first frame lands here because last is still null, which gives the reader an
            // input before any run refers back to one.
            body.Append(Line(w => { w.WriteNumber("dt", f.Step); WriteInput(w, f.Input); }));
            last = f.Input;
            i++;
        }
        // Fingerprints at or past the frame count meet no frame in the loop above, so they are
        // written here, ahead of the end line.
        while (checks < Checks.Count)
        {
            var c = Checks[checks++];
            body.Append(Line(w => { w.WriteNumber("at", c.Frame); w.WriteString("state", c.State); }));
        }
        body.Append(Line(w => { w.WriteNumber("end", Frames.Count); w.WriteString("outcome", Outcome); }));
        var text = body.ToString();
        // The hash covers the text up to and including the newline after the end line; Parse has
        // to cut at the same place.
        return text + Line(w => w.WriteString("sha256", Checksum(text)));
    }

    /// <summary>Writes to a temporary file beside the target and renames it over, so no half file is left.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        // Written as UTF-8 without a byte order mark, so the file's first bytes are the magic
        // line.
        File.WriteAllText(temp, Write(), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// Keys and touch phases are stored by name, so renumbering those enums keeps recordings
    /// readable while renaming a member does not. Floats are written in a form that reads back to
    /// the same value; NaN and infinity make the writer throw.
    /// </summary>
    private static void WriteInput(Utf8JsonWriter w, InputFrame f)
    {
        w.WriteNumber("w", f.ScreenWidth);
        w.WriteNumber("h", f.ScreenHeight);
        w.WriteStartArray("m");
        w.WriteNumberValue(f.Mouse.X);
        w.WriteNumberValue(f.Mouse.Y);
        w.WriteEndArray();
        w.WriteNumber("b", f.Buttons);
        w.WriteNumber("s", f.Scroll);
        w.WriteStartArray("k");
        foreach (var k in f.Keys)
        {
            w.WriteStringValue(k.ToString());
        }
        w.WriteEndArray();
        w.WriteStartArray("t");
        foreach (var t in f.Touches)
        {
            // ReadInput picks these six values out by position, so their order is part of the
            // format.
            w.WriteStartArray();
            w.WriteNumberValue(t.FingerId);
            w.WriteNumberValue(t.Position.X);
            w.WriteNumberValue(t.Position.Y);
            w.WriteNumberValue(t.DeltaPosition.X);
            w.WriteNumberValue(t.DeltaPosition.Y);
            w.WriteStringValue(t.Phase.ToString());
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The JSON is not indented and line breaks inside strings are escaped, so a value can't spill
    /// onto a second line and splitting on newlines is enough to read it.
    /// </summary>
    private static string Line(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, which has to happen before the stream's bytes are
        // taken.
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static string Checksum(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    // ======================================================================== reading

    /// <summary>Reads a recording; any problem comes back as one line for the player, and no file.</summary>
    public static (ReplayFile? File, string? Error) Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return (null, $"The replay '{path}' does not exist.");
            }
            if (info.Length > MaxBytes)
            {
                return (null, $"The replay '{path}' is too large to be a recording ({info.Length} bytes).");
            }
            // Strict decoding throws on a bad byte instead of replacing it, so damage is reported
            // as unreadable text.
            text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return (null, $"Cannot read the replay '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    public static (ReplayFile? File, string? Error) Parse(string text, string name)
    {
        if (!text.StartsWith(Magic + "\n", StringComparison.Ordinal))
        {
            return (null, $"'{name}' is not a Holdout replay.");
        }
        // Missing or extra newlines at the very end are tolerated; the checksum does not cover
        // them.
        var body = text.TrimEnd('\n');
        var cut = body.LastIndexOf('\n');
        var lastLine = body[(cut + 1)..];
        // Write ends with this line, so its absence means the tail is gone. A file holding just
        // the magic line has cut = -1, is taken whole as the last line and fails here too.
        if (!lastLine.StartsWith("{\"sha256\":", StringComparison.Ordinal))
        {
            return (null, $"The replay '{name}' is incomplete: its recording was cut off.");
        }
        try
        {
            var sum = JsonDocument.Parse(lastLine).RootElement.GetProperty("sha256").GetString();
            // The range keeps the newline at cut, because Write hashed it.
            if (!string.Equals(sum, Checksum(body[..(cut + 1)]), StringComparison.Ordinal))
            {
                return (null, $"The replay '{name}' was changed after it was recorded, so it is not played.");
            }
            // Here that newline is left out, or Split would yield an empty last line that is not
            // valid JSON.
            return (ParseBody(body[..cut].Split('\n')), null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            return (null, $"The replay '{name}' is damaged: {e.Message}");
        }
    }

    private static ReplayFile ParseBody(string[] lines)
    {
        using var header = JsonDocument.Parse(lines[1]);
        var h = header.RootElement;
        var settings = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in h.GetProperty("settings").EnumerateObject())
        {
            settings[p.Name] = p.Value.GetInt32();
        }
        var file = new ReplayFile
        {
            GameVersion = h.GetProperty("game").GetString() ?? "",
            Seed = h.GetProperty("seed").GetUInt64(),
            Scene = h.GetProperty("scene").GetString() ?? "",
            Settings = settings,
        };
        InputFrame? last = null;
        var ended = false;
        for (var i = 2; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var e = doc.RootElement;
            if (e.TryGetProperty("at", out var at))
            {
                file.Checks.Add(new ReplayCheck(at.GetInt32(), e.GetProperty("state").GetString() ?? ""));
            }
            else if (e.TryGetProperty("n", out var n))
            {
                var step = e.GetProperty("dt").GetSingle();
                var input = last ?? throw new FormatException("a run of frames comes before any input");
                // Expands the run; each of its frames refers to the same InputFrame object. A
                // count of zero or less adds nothing.
                for (var k = n.GetInt32(); k > 0; k--)
                {
                    file.Frames.Add(new RecordedFrame(step, input));
                }
            }
            else if (e.TryGetProperty("end", out var end))
            {
                // Checked after runs are expanded: a full line and a run of 59 must be matched by
                // an end of 60.
                if (end.GetInt32() != file.Frames.Count)
                {
                    throw new FormatException($"it says {end.GetInt32()} frames and holds {file.Frames.Count}");
                }
                file.Outcome = e.GetProperty("outcome").GetString() ?? "";
                ended = true;
            }
            else
            {
                // A line without at, n or end is a full frame, and its input becomes the one later
                // runs repeat.
                last = ReadInput(e);
                file.Frames.Add(new RecordedFrame(e.GetProperty("dt").GetSingle(), last));
            }
        }
        return ended ? file : throw new FormatException("its end line is missing");
    }

    private static InputFrame ReadInput(JsonElement e)
    {
        var m = e.GetProperty("m");
        var keys = new List<Key>();
        foreach (var k in e.GetProperty("k").EnumerateArray())
        {
            keys.Add(Enum.Parse<Key>(k.GetString() ?? "", ignoreCase: false));
        }
        var touches = new List<Touch>();
        foreach (var t in e.GetProperty("t").EnumerateArray())
        {
            touches.Add(new Touch(t[0].GetInt32(), new Vector2(t[1].GetSingle(), t[2].GetSingle()),
                new Vector2(t[3].GetSingle(), t[4].GetSingle()), Enum.Parse<TouchPhase>(t[5].GetString() ?? "", ignoreCase: false)));
        }
        return new InputFrame(e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
            new Vector2(m[0].GetSingle(), m[1].GetSingle()), e.GetProperty("b").GetInt32(), e.GetProperty("s").GetSingle(), keys, touches);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Scene}, seed {Seed}, {Frames.Count} frames");
}
