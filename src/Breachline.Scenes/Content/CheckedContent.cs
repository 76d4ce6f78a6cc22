using System.Security.Cryptography;
using System.Text;
using Breachline.Engine;

namespace Breachline.Scenes.Content;

/// <summary>
/// Remembers, in the data folder's cache, the fingerprint of the last maps and layouts whose spawn points passed
/// the navigation check, so a start with the same files and the same program skips baking every map's grid for it.
/// The fingerprint covers the bytes exactly as parsed, the files' names and this build of the rules and of the
/// grid; anything else (another file, another build, a missing, unreadable or garbled record) checks in full and
/// records again. The record holds nothing the player made: a damaged one is simply written anew.
/// </summary>
public sealed class CheckedContent
{
    const string Header = "breachline checked content 1";
    readonly string _file;
    readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    string _fingerprint;

    /// <param name="cacheFolder">The folder the record lives in (made when the record is first written).</param>
    public CheckedContent(string cacheFolder)
    {
        _file = Path.Combine(cacheFolder, "checked-content.txt");
        Add("build", typeof(CheckedContent).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        Add("grid", typeof(NavGrid).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
    }

    public string FilePath => _file;

    /// <summary>Takes one file into the fingerprint (names and lengths too, so two files never run into one).</summary>
    public void Add(string name, byte[] bytes)
    {
        if (_fingerprint is not null) throw new InvalidOperationException("the fingerprint is already taken");
        var nameBytes = Encoding.UTF8.GetBytes(name);
        _hash.AppendData(BitConverter.GetBytes(nameBytes.Length));
        _hash.AppendData(nameBytes);
        _hash.AppendData(BitConverter.GetBytes(bytes.Length));
        _hash.AppendData(bytes);
    }

    string Fingerprint => _fingerprint ??= Convert.ToHexString(_hash.GetHashAndReset());

    /// <summary>Whether there is a record at all (none on a first start: the check runs in any case).</summary>
    public bool HasRecord => File.Exists(_file);

    /// <summary>Whether these files passed the check before (a record that cannot be read counts as no).</summary>
    public bool PassedBefore()
    {
        try
        {
            if (!File.Exists(_file)) return false;
            var lines = File.ReadAllLines(_file);
            return lines.Length == 2 && lines[0] == Header && lines[1] == Fingerprint;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Records that these files passed; a record that cannot be written only costs the next start the check.</summary>
    public void RecordPassed()
    {
        string temp = _file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file));
            File.WriteAllText(temp, Header + "\n" + Fingerprint + "\n");
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The record of checked content {_file} could not be written ({e.Message}); the next start checks again.");
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
