using System.Globalization;

namespace Breachline.Scenes.Content;

/// <summary>
/// Content that cannot be used. The message names the file, the place (line, position and the JSON path
/// of the value) and the rule that was broken, so a designer can go straight to it.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>The file, as the content folder and its relative name.</summary>
    public string FileName { get; }
    /// <summary>1-based line; 0 when the problem has no place in the file (it is missing or unreadable).</summary>
    public long Line { get; }
    /// <summary>1-based character position in the line; 0 when unknown.</summary>
    public long Position { get; }
    /// <summary>JSON path of the value, such as <c>$.enemies[2].wayPoints</c>; null when the problem is the file itself.</summary>
    public string Path { get; }
    /// <summary>What is wrong, without the place.</summary>
    public string Rule { get; }

    public ContentException(string fileName, long line, long position, string path, string rule, Exception inner = null)
        : base(Format(fileName, line, position, path, rule), inner)
    {
        FileName = fileName; Line = line; Position = position; Path = path; Rule = rule;
    }

    static string Format(string file, long line, long pos, string path, string rule)
    {
        var place = new System.Text.StringBuilder(file);
        if (line > 0)
        {
            place.Append(CultureInfo.InvariantCulture, $", line {line}");
            if (pos > 0) place.Append(CultureInfo.InvariantCulture, $", position {pos}");
        }
        if (!string.IsNullOrEmpty(path) && path != "$") place.Append(" (").Append(path).Append(')');
        return place.Append(": ").Append(rule).ToString();
    }
}
