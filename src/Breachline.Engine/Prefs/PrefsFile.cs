using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Breachline.Engine;

/// <summary>
/// The preference file format:
/// <c>{"version":1,"values":{"TotalCash":{"i":15},"SensAim":{"f":1.27},"Tutorial":{"s":"NotDone"}}}</c>.
/// Each value names its type so an int and a float of the same number stay apart. Floats are written in
/// their shortest exact form (non-finite ones as the strings "NaN", "Infinity", "-Infinity"), so they
/// read back bit for bit. Reading is strict: anything unexpected makes the whole file unreadable.
/// </summary>
internal static class PrefsFile
{
    public const int Version = 1;

    /// <summary>Parses a whole file; throws <see cref="PrefsFileException"/> naming the file and the place.</summary>
    /// <param name="utf8">The whole file's bytes.</param>
    /// <param name="fileName">The name the errors give the file.</param>
    /// <param name="kinds">Keys whose type is known; a value of another type there makes the file unreadable,
    /// since reading it would give 0 where the player had progress.</param>
    public static Dictionary<string, PrefValue> Parse(ReadOnlySpan<byte> utf8, string fileName, IReadOnlyDictionary<string, PrefKind> kinds = null)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; the text is still good.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (IsBlank(utf8)) throw new PrefsFileException($"{fileName}: the file is empty.");
        PrefsDocument doc;
        try
        {
            doc = JsonSerializer.Deserialize(utf8, PrefsJsonContext.Default.PrefsDocument);
        }
        catch (JsonException e)
        {
            throw new PrefsFileException($"{fileName}: {Place(e)}{Reason(e)}", e);
        }
        if (doc is null) throw new PrefsFileException($"{fileName}: holds null instead of an object.");
        if (doc.Version != Version)
            throw new PrefsFileException($"{fileName}: version {doc.Version} is not one this build reads (it reads {Version}).");
        if (doc.Values is null) throw new PrefsFileException($"{fileName}: \"values\" is null.");

        var values = new Dictionary<string, PrefValue>(doc.Values.Count, StringComparer.Ordinal);
        foreach (var kv in doc.Values)
        {
            if (kinds is not null && kinds.TryGetValue(kv.Key, out var kind) && kv.Value.Kind != kind)
            {
                var (line, col) = new JsonPlaces(utf8.ToArray()).Locate("$.values." + kv.Key);
                throw new PrefsFileException(string.Create(CultureInfo.InvariantCulture,
                    $"{fileName}: line {line}, column {col} (at values.{kv.Key}): holds {KindName(kv.Value.Kind)} where {KindName(kind)} belongs."));
            }
            values.Add(kv.Key, kv.Value);
        }
        return values;
    }

    /// <summary>Writes the file's bytes into <paramref name="output"/>, the same as the serializer would.</summary>
    /// <param name="values">The values, in the order they are written.</param>
    /// <param name="output">Where the bytes go.</param>
    /// <param name="writer">A writer to reuse (written by hand, a save makes no garbage); null makes one.</param>
    public static void Write(IReadOnlyDictionary<string, PrefValue> values, IBufferWriter<byte> output, Utf8JsonWriter writer = null)
    {
        bool own = writer is null;
        if (own) writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        else writer.Reset(output);
        writer.WriteStartObject();
        writer.WriteNumber("version"u8, Version);
        writer.WriteStartObject("values"u8);
        if (values is Dictionary<string, PrefValue> d)
            foreach (var kv in d) WriteValue(writer, kv.Key, kv.Value);
        else
            foreach (var kv in values) WriteValue(writer, kv.Key, kv.Value);
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        if (own) writer.Dispose();
    }

    static void WriteValue(Utf8JsonWriter writer, string key, PrefValue value)
    {
        writer.WritePropertyName(key);
        PrefValueJsonConverter.WriteValue(writer, value);
    }

    static string KindName(PrefKind k) => k switch
    {
        PrefKind.Int => "a whole number",
        PrefKind.Float => "a decimal number",
        _ => "a text",
    };

    static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        // A file cut off before its first byte reached the disk reads as empty or as zero bytes.
        foreach (byte b in utf8)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0)) return false;
        return true;
    }

    static string Place(JsonException e)
    {
        string where = e.LineNumber is long line
            ? $"line {line + 1}" + (e.BytePositionInLine is long col ? $", column {col + 1}" : "")
            : "";
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$") where += (where.Length > 0 ? " " : "") + $"(at {e.Path})";
        return where.Length > 0 ? where + ": " : "";
    }

    // The serializer appends its own " Path: ... | LineNumber: ..." tail; the place is given separately.
    static string Reason(JsonException e)
    {
        string m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        string type = $"type '{typeof(PrefsDocument).FullName}'";
        return m.Replace($" could not be mapped to any .NET member contained in {type}", " is not expected here", StringComparison.Ordinal)
                .Replace($"JSON deserialization for {type} was missing required properties including:", "missing required properties:", StringComparison.Ordinal);
    }
}

/// <summary>A preference file that cannot be read; the message names the file and the place.</summary>
internal sealed class PrefsFileException : Exception
{
    public PrefsFileException(string message, Exception inner = null) : base(message, inner) { }
}

internal sealed class PrefsDocument
{
    [JsonPropertyName("version"), JsonRequired]
    public int Version { get; set; }

    [JsonPropertyName("values"), JsonRequired]
    public IReadOnlyDictionary<string, PrefValue> Values { get; set; }
}

/// <summary>One value as <c>{"i":int}</c>, <c>{"f":float}</c> or <c>{"s":"string"}</c>, nothing else.</summary>
internal sealed class PrefValueJsonConverter : JsonConverter<PrefValue>
{
    public override PrefValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("a value must be an object such as {\"i\": 1}, {\"f\": 1.5} or {\"s\": \"text\"}.");
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndObject)
            throw new JsonException("the value is empty; expected one of \"i\", \"f\" or \"s\".");

        string type = reader.GetString();
        reader.Read();
        PrefValue value = type switch
        {
            "i" => PrefValue.FromInt(ReadInt(ref reader)),
            "f" => PrefValue.FromFloat(ReadFloat(ref reader)),
            "s" => PrefValue.FromString(reader.TokenType == JsonTokenType.String
                ? reader.GetString()
                : throw new JsonException("\"s\" must hold a string.")),
            _ => throw new JsonException($"unknown value type \"{type}\"; expected \"i\", \"f\" or \"s\"."),
        };
        reader.Read();
        if (reader.TokenType != JsonTokenType.EndObject)
            throw new JsonException("a value holds more than one typed entry.");
        return value;
    }

    static int ReadInt(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i)
            ? i
            : throw new JsonException("\"i\" must hold a whole number that fits in 32 bits.");

    static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8)) return float.NaN;
            if (reader.ValueTextEquals("Infinity"u8)) return float.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"u8)) return float.NegativeInfinity;
        }
        throw new JsonException("\"f\" must hold a number within the range of a float, or \"NaN\", \"Infinity\" or \"-Infinity\".");
    }

    public override void Write(Utf8JsonWriter writer, PrefValue value, JsonSerializerOptions options) => WriteValue(writer, value);

    public static void WriteValue(Utf8JsonWriter writer, PrefValue value)
    {
        writer.WriteStartObject();
        switch (value.Kind)
        {
            case PrefKind.Int:
                writer.WriteNumber("i"u8, value.Int);
                break;
            case PrefKind.Float:
                float f = value.Float;
                if (float.IsFinite(f)) writer.WriteNumber("f"u8, f);
                else writer.WriteString("f"u8, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                break;
            default:
                writer.WriteString("s"u8, value.String);
                break;
        }
        writer.WriteEndObject();
    }
}

[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    Converters = new[] { typeof(PrefValueJsonConverter) })]
[JsonSerializable(typeof(PrefsDocument))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext
{
}
