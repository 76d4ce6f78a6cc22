using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Breachline.Engine;

/// <summary>
/// What is wrong with a JSON file, in a designer's words, at a line and character position.
/// <see cref="Path"/> is the value concerned (for an unknown field, the field itself); <see cref="Owner"/> the
/// object holding it. <see cref="WellFormed"/> is false when the text is not JSON at all at that place.
/// </summary>
public readonly record struct JsonProblem(long Line, long Pos, string Path, string Owner, string What, bool WellFormed);

/// <summary>
/// Reading of strict settings and content files: the serializer's errors (unknown or missing fields, wrong
/// types, doubled fields, malformed text) turned into <see cref="JsonProblem"/>s; each reader words its own exception.
/// </summary>
public static class StrictJson
{
    const int MaxBytes = 64 << 20;

    /// <summary>
    /// The one way a strict settings or content file is read: the whole file (a missing, unreadable or
    /// non-plain file becomes a problem of the file itself, at line 0), then <see cref="Read{T}"/>.
    /// <c>read</c>, when given, gets the bytes as read before they are parsed (to fingerprint exactly what was parsed).
    /// </summary>
    public static T Load<T>(string path, JsonTypeInfo<T> type, out JsonPlaces places, Func<JsonProblem, JsonException, Exception> fail,
        Action<byte[]> read = null)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw fail(new JsonProblem(0, 0, null, "$", "the file is missing", true), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw fail(new JsonProblem(0, 0, null, "$", $"cannot be read ({e.Message})", true), null);
        }
        read?.Invoke(bytes);
        return Read(bytes, type, out places, fail);
    }

    /// <summary>Deserializes <paramref name="utf8"/> (a byte-order mark is skipped); a serializer error becomes the exception <paramref name="fail"/> makes.</summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> type, out JsonPlaces places, Func<JsonProblem, JsonException, Exception> fail)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var bytes = utf8.ToArray();
        places = new JsonPlaces(bytes);
        try
        {
            return JsonSerializer.Deserialize(bytes, type);
        }
        catch (JsonException e)
        {
            throw fail(Explain(e, places), e);
        }
    }

    // The serializer speaks of .NET types and gives the place where it stopped reading; say what a designer
    // needs, and point at the field or value itself where the message is about one.
    public static JsonProblem Explain(JsonException e, JsonPlaces places)
    {
        string m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        string path = JsonPlaces.Normalize(e.Path);

        JsonProblem At((long line, long pos) place, string at, string owner, string what) => new(place.line, place.pos, at, owner, what, true);

        var unknown = Regex.Match(m, "^The JSON property '(.*)' could not be mapped");
        if (unknown.Success)
        {
            string name = unknown.Groups[1].Value;
            string owner = path.EndsWith("." + name, StringComparison.Ordinal) ? JsonPlaces.Parent(path) : path;
            return At(places.Locate(owner + "." + name, propertyName: true), owner + "." + name, owner, $"unknown field \"{name}\"");
        }
        var missing = Regex.Match(m, "missing required properties including: (.*)\\.$");
        if (missing.Success) return At(places.Locate(path), path, path, $"missing required field {missing.Groups[1].Value.Replace('\'', '"')}");
        var type = Regex.Match(m, "^The JSON value could not be converted to (.+?)\\.?$");
        if (type.Success) return At(places.Locate(path), path, path, $"expected {Expected(type.Groups[1].Value)}");

        long line = e.LineNumber is long l ? l + 1 : 0;
        long pos = e.BytePositionInLine is long b ? places.CharColumn(line - 1, b) : 0;
        var twice = Regex.Match(m, "^Duplicate property '(.*?)'");
        if (twice.Success)
        {
            string owner = JsonPlaces.Parent(path);
            return At((line, pos), owner, owner, $"the field \"{twice.Groups[1].Value}\" is given twice");
        }
        // A reader error: the text is not well-formed JSON at this place.
        return new JsonProblem(line, pos, path, path, m.TrimEnd('.'), false);
    }

    static string Expected(string netType) => netType switch
    {
        "System.Single" or "System.Double" => "a number",
        "System.Int32" => "a whole number",
        "System.Boolean" => "true or false",
        "System.String" => "a string",
        "System.Single[]" => "a list of numbers [x, y, z]",
        _ when netType.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "a list [ ... ]",
        _ => "an object { ... }",
    };
}
