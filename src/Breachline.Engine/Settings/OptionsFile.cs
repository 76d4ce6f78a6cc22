using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Breachline.Engine.Settings;

/// <summary>
/// Keeps <see cref="PlayerOptions"/> in <c>options.json</c>, written as safely as the progress (see
/// <see cref="SafeFile"/>). Options missing from the file keep their defaults and out-of-range values are brought
/// back into range; a file that is not an options document at all is set aside under a dated name and the
/// options start from their defaults, with a one-time notice for the player.
/// </summary>
public sealed class OptionsFile
{
    public const string FileName = "options.json";
    public const int Version = 1;

    readonly SafeFile _file;
    readonly ArrayBufferWriter<byte> _buffer = new(2048);
    bool _holdWrites;

    public OptionsFile(string folder) : this(folder, null) { }

    internal OptionsFile(string folder, Func<DateTime> now) => _file = new SafeFile(folder, FileName, now);

    public string FilePath => _file.FilePath;

    /// <summary>Reads the options; never throws. <paramref name="notice"/> is the message for the player, or null.</summary>
    public PlayerOptions Load(out string notice)
    {
        notice = null;
        _holdWrites = false;
        _file.RemoveUnfinishedWrites();
        switch (SafeFile.TryReadBytes(_file.FilePath, out var bytes, out string problem))
        {
            case SafeFile.ReadResult.Missing:
                return new PlayerOptions();
            case SafeFile.ReadResult.Unreadable:
                // What we cannot read we must not overwrite.
                Debug.LogWarning($"Options: {problem}; changes in this session will not be saved.");
                _holdWrites = true;
                notice = "Your settings could not be read; the defaults are used and changes will not be saved.";
                return new PlayerOptions();
        }
        if (TryParse(bytes, out var options, out problem)) return options;

        Debug.LogWarning($"Options: {FileName}: {problem}");
        string aside = _file.SetAside(_file.FilePath, "Options");
        if (aside is null)
        {
            _holdWrites = true;
            notice = "Your settings could not be read; the defaults are used and changes will not be saved.";
        }
        // The name of the kept file goes to the log; the notice must fit on one line of the screen.
        else notice = "Your settings could not be read and were reset to the defaults.";
        return new PlayerOptions();
    }

    /// <summary>Writes the options durably; a failure is logged, and the old file stays whole.</summary>
    public bool Save(PlayerOptions options)
    {
        if (_holdWrites || options is null) return false;
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
            JsonSerializer.Serialize(writer, new OptionsDocument { version = Version, options = options }, OptionsJsonContext.Default.OptionsDocument);
        try
        {
            _file.Write(_buffer.WrittenSpan);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Options: could not save {_file.FilePath} ({e.Message}).");
            return false;
        }
    }

    /// <summary>Loads the file into <see cref="PlayerOptions.Current"/> and saves it again at every change.</summary>
    public void Attach(out string notice)
    {
        PlayerOptions.Current = Load(out notice);
        PlayerOptions.Changed += OnChanged;
    }

    public void Detach() => PlayerOptions.Changed -= OnChanged;

    void OnChanged() => Save(PlayerOptions.Current);

    internal static bool TryParse(byte[] bytes, out PlayerOptions options, out string problem)
    {
        options = null;
        problem = null;
        OptionsDocument doc;
        try
        {
            doc = JsonSerializer.Deserialize(bytes, OptionsJsonContext.Default.OptionsDocument);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}: " : "";
            string m = e.Message;
            int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
            problem = where + (cut > 0 ? m[..cut] : m);
            return false;
        }
        if (doc?.options is null) { problem = "the file holds no options."; return false; }
        if (doc.version != Version) { problem = $"version {doc.version} is not one this build reads (it reads {Version})."; return false; }
        options = doc.options;
        options.Normalize();
        return true;
    }
}

internal sealed class OptionsDocument
{
    [JsonRequired] public int version { get; set; }
    [JsonRequired] public PlayerOptions options { get; set; }
}

[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true,
    AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(OptionsDocument))]
internal sealed partial class OptionsJsonContext : JsonSerializerContext
{
}
