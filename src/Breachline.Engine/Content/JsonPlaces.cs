using System.Text;
using System.Text.Json;

namespace Breachline.Engine;

/// <summary>
/// Where each value of a JSON file starts, by its path, so that a message about a rule the serializer does not
/// know can name the line and position. Shared by every strict settings and content reader.
/// </summary>
public sealed class JsonPlaces
{
    readonly byte[] _utf8;
    Dictionary<string, int> _values, _names;

    public JsonPlaces(byte[] utf8) => _utf8 = utf8;

    /// <summary>1-based line and character position of the value at <paramref name="path"/>, or of the nearest enclosing value.</summary>
    public (long line, long pos) Locate(string path, bool propertyName = false)
    {
        if (_values is null) Index();
        if (propertyName && _names.TryGetValue(path, out int at)) return LineAndColumn(at);
        for (string p = path; ; p = Parent(p))
        {
            if (_values.TryGetValue(p, out int off)) return LineAndColumn(off);
            if (p == "$") return (1, 1);
        }
    }

    /// <summary>"$.networks[1].kind" as a designer reads it: "networks[1].kind".</summary>
    public static string Display(string path) => path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path == "$" ? "the file" : path;

    /// <summary>"$.a.b[2]" -> "$.a.b"; "$.a" -> "$".</summary>
    public static string Parent(string p)
    {
        int cut = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
        return cut <= 0 ? "$" : p[..cut];
    }

    /// <summary>The serializer writes names it thinks unusual as ['name']; our paths always use dots.</summary>
    public static string Normalize(string path)
    {
        if (string.IsNullOrEmpty(path)) return "$";
        return System.Text.RegularExpressions.Regex.Replace(path, @"\['([^']*)'\]", ".$1");
    }

    /// <summary>Character column (1-based) of a byte position within a 0-based line.</summary>
    public long CharColumn(long line0, long bytesInLine)
    {
        int start = 0;
        for (long line = 0; line < line0 && start < _utf8.Length; start++)
            if (_utf8[start] == (byte)'\n') line++;
        int len = (int)Math.Clamp(bytesInLine, 0, _utf8.Length - start);
        return Encoding.UTF8.GetCharCount(_utf8, start, len) + 1;
    }

    (long, long) LineAndColumn(int offset)
    {
        long line = 1;
        int lineStart = 0;
        for (int i = 0; i < offset && i < _utf8.Length; i++)
            if (_utf8[i] == (byte)'\n') { line++; lineStart = i + 1; }
        return (line, Encoding.UTF8.GetCharCount(_utf8, lineStart, offset - lineStart) + 1);
    }

    void Index()
    {
        var values = _values = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = _names = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(_utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        // One frame per open container: its path, and for arrays the index of the next element.
        var stack = new List<(string path, bool array, int next)>();
        string property = null;
        try
        {
            while (reader.Read())
            {
                var t = reader.TokenType;
                if (t == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    names.TryAdd($"{stack[^1].path}.{property}", (int)reader.TokenStartIndex);
                    continue;
                }
                if (t is JsonTokenType.EndObject or JsonTokenType.EndArray) { stack.RemoveAt(stack.Count - 1); continue; }
                string path;
                if (stack.Count == 0) path = "$";
                else
                {
                    var top = stack[^1];
                    if (top.array) { path = $"{top.path}[{top.next}]"; stack[^1] = (top.path, true, top.next + 1); }
                    else path = $"{top.path}.{property}";
                }
                values.TryAdd(path, (int)reader.TokenStartIndex);
                if (t == JsonTokenType.StartObject) stack.Add((path, false, 0));
                else if (t == JsonTokenType.StartArray) stack.Add((path, true, 0));
            }
        }
        catch (JsonException)
        {
            // Asked only about files that parsed up to the place in question; keep what was found.
        }
    }
}
