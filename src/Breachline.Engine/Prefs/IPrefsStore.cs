using System.Globalization;

namespace Breachline.Engine;

/// <summary>The type a preference was last written with.</summary>
public enum PrefKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One typed preference value. A key holds exactly one of these.</summary>
public readonly struct PrefValue : IEquatable<PrefValue>
{
    // An int or the bits of a float; floats compare by bits so -0 and NaN payloads survive unchanged.
    readonly int _bits;
    readonly string _text;

    PrefValue(PrefKind kind, int bits, string text)
    {
        Kind = kind;
        _bits = bits;
        _text = text;
    }

    public PrefKind Kind { get; }
    public int Int => Kind == PrefKind.Int ? _bits : 0;
    public float Float => Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(_bits) : 0f;
    public string String => Kind == PrefKind.String ? _text : "";

    public static PrefValue FromInt(int value) => new(PrefKind.Int, value, null);
    public static PrefValue FromFloat(float value) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static PrefValue FromString(string value) => new(PrefKind.String, 0, value ?? "");

    public bool Equals(PrefValue other) =>
        Kind == other.Kind && _bits == other._bits && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object obj) => obj is PrefValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, _bits, _text);
    public static bool operator ==(PrefValue a, PrefValue b) => a.Equals(b);
    public static bool operator !=(PrefValue a, PrefValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        PrefKind.Int => "int " + Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => "float " + Float.ToString("R", CultureInfo.InvariantCulture),
        PrefKind.String => "string \"" + String + "\"",
        _ => "none",
    };
}

/// <summary>What a store found when it was opened: the saved values and, when something had to be
/// repaired, a one-time message for the player.</summary>
public readonly record struct PrefsLoad(Dictionary<string, PrefValue> Values, string Notice);

/// <summary>
/// Where <see cref="PlayerPrefs"/> keeps its values between runs. The store only loads and writes whole
/// sets; PlayerPrefs holds the live values, decides when to write and retries failed writes.
/// </summary>
public interface IPrefsStore
{
    /// <summary>Reads the saved values (a new dictionary the caller owns). Never throws: damage is
    /// repaired or set aside and reported through <see cref="PrefsLoad.Notice"/>.</summary>
    PrefsLoad Load();

    /// <summary>Replaces the saved values with <paramref name="values"/>, durably. Throws on failure
    /// (disk full, folder gone); the old saved values are then left intact. A store that writes on a worker
    /// takes a copy and returns at once, and throws here when its last write failed.</summary>
    void Write(IReadOnlyDictionary<string, PrefValue> values);

    /// <summary>Waits until everything handed to <see cref="Write"/> is saved; throws when the last write failed.
    /// A store that writes at once has nothing to wait for.</summary>
    void Flush() { }

    /// <summary>True when the last write failed and none is under way, so the saved values are older than
    /// the last ones handed over (only a store that writes on a worker can be behind).</summary>
    bool Behind => false;
}
