/*
 * Turns a weapons JSON file into a checked set of weapon definitions, or stops at the first
 * problem with an exception that says where it is. Load and both Parse overloads go through
 * StrictJson, which fills the document classes and hands back a JsonPlaces for the same text.
 * Check then gives both to a Checker, whose Build converts the guns and then the grenade, testing
 * ranges, names and the rules between entries. Failures found there carry a JSON path such as
 * $.weapons[2].slot, which JsonPlaces turns into a line and position. Values left out of the file
 * come from the initialisers of the document classes, and pass through the same checks as written
 * ones.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The weapons of <c>content/weapons.json</c>: one definition per inventory slot (slots 0 upwards, no gaps) and the
/// grenade. Loading is strict: an unknown field, a missing one, a number out of its range, an unknown sound or model
/// stops with a <see cref="WeaponCatalogException"/> naming the file, the line and position, and what is wrong.
/// </summary>
public sealed class WeaponCatalog
{
    /// <summary>The usual place of the file, relative to the content folder's parent.</summary>
    public const string DefaultFile = "content/weapons.json";

    /// <summary>Kinds a gun entry may have.</summary>
    public static readonly IReadOnlyList<string> GunKinds = new[] { "pistol", "smg", "shotgun", "rifle", "sniper" };

    /// <summary>The file the definitions came from (for messages).</summary>
    public string FileName { get; private init; }
    /// <summary>The guns, indexed by slot.</summary>
    public IReadOnlyList<WeaponDefinition> Weapons { get; private init; }
    /// <summary>
    /// Kept apart from the guns: its slot is -1, so ForSlot cannot return it, while Find can. Build
    /// refuses a file without one.
    /// </summary>
    public WeaponDefinition Grenade { get; private init; }

    /// <summary>
    /// Because Build refuses gaps, the valid slots are exactly 0 to SlotCount - 1. The grenade is
    /// not counted.
    /// </summary>
    public int SlotCount => Weapons.Count;

    /// <summary>The gun of <paramref name="slot"/>, or null.</summary>
    public WeaponDefinition ForSlot(int slot) => (uint)slot < (uint)Weapons.Count ? Weapons[slot] : null;

    /// <summary>The weapon (gun or grenade) called <paramref name="id"/>, or null.</summary>
    public WeaponDefinition Find(string id)
    {
        // Ignoring case here matches the duplicate check in Build, so among loaded weapons at most
        // one can match. Stored ids are trimmed but the argument is not, so "pistol " with a
        // trailing space finds nothing.
        foreach (var w in Weapons)
            if (string.Equals(w.id, id, StringComparison.OrdinalIgnoreCase)) return w;
        return Grenade != null && string.Equals(Grenade.id, id, StringComparison.OrdinalIgnoreCase) ? Grenade : null;
    }

    /// <summary>
    /// <see cref="DefaultFile"/> found beside the program or in a folder above it (a build inside the source tree),
    /// else in the working folder or above it; null when there is none.
    /// </summary>
    public static string FindDefaultFile(string start = null)
    {
        // A given start replaces both usual places. Otherwise the walk from the program's folder
        // goes all the way to the root before the working folder is tried, so a file far above the
        // program wins over one right in the working folder.
        foreach (var from in start is not null ? new[] { start } : new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            {
                // Spells out the same relative path as DefaultFile in separate parts, so the two
                // have to be changed together.
                string candidate = Path.Combine(dir.FullName, "content", "weapons.json");
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>Loads <see cref="DefaultFile"/> from where <see cref="FindDefaultFile"/> finds it.</summary>
    public static WeaponCatalog LoadDefault()
    {
        string path = FindDefaultFile();
        if (path is null) throw new WeaponCatalogException(DefaultFile, 0, 0, $"cannot be found beside the program ({AppContext.BaseDirectory}), in the working folder or in a folder above either");
        return Load(path);
    }

    /// <summary>Reads and checks a weapons file.</summary>
    public static WeaponCatalog Load(string path)
    {
        // The callback puts the path into problems found while reading or binding the JSON. The
        // out value remembers where things stand in the text, which Check needs for problems found
        // after binding.
        var doc = StrictJson.Load(path, WeaponsJsonContext.Default.WeaponsDocument, out var text, (p, e) => Problem(path, p, e));
        return Check(doc, text, path);
    }

    /// <summary>Checks definitions given as text; <paramref name="fileName"/> names them in messages.</summary>
    public static WeaponCatalog Parse(string json, string fileName) => Parse(Encoding.UTF8.GetBytes(json ?? ""), fileName);

    /// <summary>
    /// Takes the same route as Load without touching the disk. The string overload turns null into
    /// empty input before coming here.
    /// </summary>
    public static WeaponCatalog Parse(ReadOnlySpan<byte> utf8, string fileName)
    {
        var doc = StrictJson.Read(utf8, WeaponsJsonContext.Default.WeaponsDocument, out var text, (p, e) => Problem(fileName, p, e));
        return Check(doc, text, fileName);
    }

    /// <summary>
    /// Puts the owner's display name before the reason only when the text is well formed and the
    /// owner is something below the root. For broken JSON or a problem at the root itself, the
    /// reason stands alone.
    /// </summary>
    static WeaponCatalogException Problem(string fileName, JsonProblem p, System.Text.Json.JsonException e) =>
        new(fileName, p.Line, p.Pos, !p.WellFormed || p.Owner == "$" ? p.What : $"{JsonPlaces.Display(p.Owner)}: {p.What}", e);

    static WeaponCatalog Check(WeaponsDocument doc, JsonPlaces text, string fileName)
    {
        // A file holding just the literal null is valid JSON and binds to a null document, so it
        // has to be caught before Checker reads its properties. The place is given as the start of
        // the text.
        if (doc is null) throw new WeaponCatalogException(fileName, 1, 1, "holds null instead of an object");
        return new Checker(doc, text, fileName).Build();
    }

    /// <summary>
    /// Holds one document, its places and the file name for a single Build call. Helpers throw on
    /// the first problem, so no partly checked catalog is returned, and the order of the checks
    /// decides which of several mistakes is reported.
    /// </summary>
    sealed class Checker(WeaponsDocument doc, JsonPlaces text, string fileName)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        /// compiler knows the path ends there. The path must follow the form used in the file, such
        /// as $.weapons[0].damage, for the place to be looked up.
        /// </summary>
        WeaponCatalogException Fail(string path, string what)
        {
            var (line, pos) = text.Locate(path);
            return new WeaponCatalogException(fileName, line, pos, $"{JsonPlaces.Display(path)}: {what}");
        }

        /// <summary>
        /// The invariant culture keeps a decimal point in messages on every system, so 0.5 reads as
        /// it does in the JSON and not as 0,5.
        /// </summary>
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

        public WeaponCatalog Build()
        {
            // JsonRequired demands that the property is present but lets an explicit null through,
            // so null needs its own check.
            if (doc.Weapons is null) throw Fail("$.weapons", "must be a list of weapons, not null");
            if (doc.Weapons.Count == 0) throw Fail("$.weapons", "lists no weapon; the player needs at least one");
            // Shared by guns and grenade, since Find searches both by id and could reach only the
            // first of two equal ones.
            var ids = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            // Sorting by slot lets the file list guns in any order. The index in the file is kept
            // beside each definition so that a later message can still point at the right entry.
            var bySlot = new SortedDictionary<int, (WeaponDefinition def, int index)>();
            for (int i = 0; i < doc.Weapons.Count; i++)
            {
                var w = doc.Weapons[i];
                string p = $"$.weapons[{i}]";
                if (w is null) throw Fail(p, "is null instead of a weapon");
                var def = Gun(w, p);
                // Compares the trimmed id without regard to case, so "Pistol" and " pistol " count
                // as the same.
                if (!ids.Add(def.id)) throw Fail(p + ".id", $"the id \"{def.id}\" is used by an earlier weapon");
                if (bySlot.TryGetValue(def.slot, out var other))
                    throw Fail(p + ".slot", $"slot {N(def.slot)} is taken by \"{other.def.id}\" (weapons[{N(other.index)}])");
                bySlot[def.slot] = (def, i);
            }
            var list = new List<WeaponDefinition>();
            foreach (var (slot, (def, index)) in bySlot)
            {
                // The list length is the next slot expected. With slots 0, 1 and 3, the third
                // round finds slot 3 while the length is 2, so slot 2 is reported as empty, at the
                // entry that holds slot 3. This check is what makes a list index equal to a slot
                // number.
                if (slot != list.Count)
                    throw Fail($"$.weapons[{index}].slot", $"slot {N(list.Count)} has no weapon; slots are numbered from 0 without gaps");
                list.Add(def);
            }

            // Catches both a missing entry and an explicit null. A missing entry has no place of
            // its own, so the root is given.
            if (doc.Grenade is null) throw Fail("$", "missing the \"grenade\" entry");
            var grenade = Grenade(doc.Grenade, "$.grenade");
            if (!ids.Add(grenade.id)) throw Fail("$.grenade.id", $"the id \"{grenade.id}\" is used by a weapon");

            return new WeaponCatalog { FileName = fileName, Weapons = list, Grenade = grenade };
        }

        /// <summary>
        /// Checks one gun, then copies it. The float ranges are written as a negated "inside the
        /// range" test because comparisons with NaN are false: NaN fails !(v &gt; 0) but would slip
        /// past v &lt;= 0.
        /// </summary>
        WeaponDefinition Gun(GunDocument w, string p)
        {
            string id = Id(w.Id, p + ".id");
            // The position in GunKinds is cast to WeaponKind below, so the list must keep the
            // order of the enum: "shotgun" is at 2, as is WeaponKind.Shotgun. The match is
            // case-sensitive, and "grenade" is not accepted for a gun.
            int k = -1;
            for (int i = 0; i < GunKinds.Count; i++)
                if (string.Equals(GunKinds[i], w.Kind, StringComparison.Ordinal)) k = i;
            if (k < 0) throw Fail(p + ".kind", $"unknown kind \"{w.Kind}\" (known: {string.Join(", ", GunKinds.Select(x => $"\"{x}\""))})");
            if (w.Slot < 0 || w.Slot > 31) throw Fail(p + ".slot", $"{N(w.Slot)} is not a slot from 0 to 31");
            Model(w.Model, p + ".model");
            Above(w.Damage, 0f, p + ".damage", "damage");
            Above(w.Range, 0f, p + ".range", "a range");
            if (!(w.FireRate > 0f && w.FireRate <= 10f)) throw Fail(p + ".fireRate", $"{N(w.FireRate)} is not a time between shots above 0 and up to 10 seconds");
            if (w.Pellets < 1 || w.Pellets > 32) throw Fail(p + ".pellets", $"{N(w.Pellets)} is not a pellet count from 1 to 32");
            Angle(w.SpreadHip, p + ".spreadHip");
            Angle(w.SpreadAim, p + ".spreadAim");
            Angle(w.SpreadMove, p + ".spreadMove");
            if (!(w.Recoil >= 0f && w.Recoil <= 30f)) throw Fail(p + ".recoil", $"{N(w.Recoil)} is not a kick from 0 to 30 degrees");
            if (!(w.ReloadTime > 0f && w.ReloadTime <= 20f)) throw Fail(p + ".reloadTime", $"{N(w.ReloadTime)} is not a reload time above 0 and up to 20 seconds");
            if (w.Magazine < 1) throw Fail(p + ".magazine", $"{N(w.Magazine)} bullets: a magazine holds at least 1");
            if (w.Reserve < 0) throw Fail(p + ".reserve", $"{N(w.Reserve)} bullets: the reserve cannot be negative");
            // Reserve is already known to be 0 or more, so this also keeps maxReserve from being
            // negative.
            if (w.MaxReserve < w.Reserve) throw Fail(p + ".maxReserve", $"{N(w.MaxReserve)} is less than the reserve of {N(w.Reserve)} given with the weapon");
            // Zero is the "no zoom" value and is let through separately; 0.5 is refused, and so is
            // 121.
            if (!(w.ZoomFov == 0f || (w.ZoomFov >= 1f && w.ZoomFov <= 120f)))
                throw Fail(p + ".zoomFov", $"{N(w.ZoomFov)} is not a field of view from 1 to 120 degrees (0 for no zoom)");
            if (!(w.ZoomSensitivity > 0f && w.ZoomSensitivity <= 2f)) throw Fail(p + ".zoomSensitivity", $"{N(w.ZoomSensitivity)} is not a sensitivity scale above 0 and up to 2");
            // An omitted zoomFov is 0, so setting scope alone is refused as well.
            if (w.Scope && w.ZoomFov == 0f) throw Fail(p + ".scope", "a scope needs a zoomFov above 0");
            // The first half refuses negatives and NaN, the second refuses infinity, which passes
            // a plain "0 or more" test.
            if (!(w.Force >= 0f) || !float.IsFinite(w.Force)) throw Fail(p + ".force", $"{N(w.Force)} is not an impulse of 0 or more");
            Sound(w.FireSound, p + ".fireSound");
            Sound(w.ReloadSound, p + ".reloadSound");
            Sound(w.EmptySound, p + ".emptySound");
            // A new field needs a property in GunDocument, a check above and a copy here. Without
            // the copy the file's value is accepted but the definition keeps its own default. A
            // blank name falls back to the id.
            return new WeaponDefinition
            {
                id = id,
                displayName = string.IsNullOrWhiteSpace(w.Name) ? id : w.Name,
                kind = (WeaponKind)k,
                slot = w.Slot,
                model = w.Model,
                automatic = w.Automatic,
                damage = w.Damage,
                range = w.Range,
                fireRate = w.FireRate,
                pellets = w.Pellets,
                spreadHip = w.SpreadHip,
                spreadAim = w.SpreadAim,
                spreadMove = w.SpreadMove,
                recoil = w.Recoil,
                reloadTime = w.ReloadTime,
                magazine = w.Magazine,
                reserve = w.Reserve,
                maxReserve = w.MaxReserve,
                zoomFov = w.ZoomFov,
                zoomSensitivity = w.ZoomSensitivity,
                scope = w.Scope,
                force = w.Force,
                ejectsCasings = w.EjectsCasings,
                fireSound = w.FireSound,
                reloadSound = w.ReloadSound,
                emptySound = w.EmptySound,
                droppable = w.Droppable,
                addsToTotalWeaps = w.AddsToTotalWeaps,
            };
        }

        /// <summary>
        /// Fits the grenade into the record used for guns: the radius fills both range and
        /// blastRadius, and the count becomes the reserve beside a magazine of 1. Gun-only fields
        /// such as fireRate are not set and keep the record's defaults.
        /// </summary>
        WeaponDefinition Grenade(GrenadeDocument g, string p)
        {
            string id = Id(g.Id, p + ".id");
            Model(g.Model, p + ".model");
            if (g.Count < 0) throw Fail(p + ".count", $"{N(g.Count)} grenades: the count cannot be negative");
            // The lower limit is the larger of 1 and the count: a count of 0 still needs a
            // maxCount of 1, and a count of 3 needs at least 3.
            if (g.MaxCount < Math.Max(1, g.Count)) throw Fail(p + ".maxCount", $"{N(g.MaxCount)} is less than {N(Math.Max(1, g.Count))} (at least 1, and no less than the count)");
            Above(g.Damage, 0f, p + ".damage", "damage");
            Above(g.Radius, 0f, p + ".radius", "a blast radius");
            if (!(g.Force >= 0f) || !float.IsFinite(g.Force)) throw Fail(p + ".force", $"{N(g.Force)} is not an impulse of 0 or more");
            if (!(g.Fuse > 0f && g.Fuse <= 30f)) throw Fail(p + ".fuse", $"{N(g.Fuse)} is not a fuse above 0 and up to 30 seconds");
            if (!(g.ThrowSpeed > 0f && g.ThrowSpeed <= 60f)) throw Fail(p + ".throwSpeed", $"{N(g.ThrowSpeed)} is not a throw speed above 0 and up to 60 metres per second");
            if (!(g.AlertRadius >= 0f) || !float.IsFinite(g.AlertRadius)) throw Fail(p + ".alertRadius", $"{N(g.AlertRadius)} is not a distance of 0 or more");
            // Both ends are allowed: 0 spares the player altogether, 1 gives the full blast
            // damage.
            if (!(g.PlayerDamageScale >= 0f && g.PlayerDamageScale <= 1f)) throw Fail(p + ".playerDamageScale", $"{N(g.PlayerDamageScale)} is not a share from 0 to 1");
            Sound(g.BlastSound, p + ".blastSound");
            return new WeaponDefinition
            {
                id = id,
                displayName = string.IsNullOrWhiteSpace(g.Name) ? id : g.Name,
                kind = WeaponKind.Grenade,
                slot = -1,
                model = g.Model,
                damage = g.Damage,
                range = g.Radius,
                magazine = 1,
                reserve = g.Count,
                maxReserve = g.MaxCount,
                blastRadius = g.Radius,
                blastForce = g.Force,
                fuse = g.Fuse,
                throwSpeed = g.ThrowSpeed,
                alertRadius = g.AlertRadius,
                playerDamageScale = g.PlayerDamageScale,
                blastSound = g.BlastSound,
                fireSound = "",
                droppable = false,
                addsToTotalWeaps = false,
            };
        }

        /// <summary>
        /// Trims after the blank check, so the result has at least one visible character. Build
        /// compares these trimmed ids for duplicates.
        /// </summary>
        string Id(string id, string path)
        {
            if (string.IsNullOrWhiteSpace(id)) throw Fail(path, "a weapon needs an id");
            return id.Trim();
        }

        /// <summary>
        /// The name must match an entry of ViewModels.Names exactly, case included, so a typing
        /// mistake shows up at load time.
        /// </summary>
        void Model(string model, string path)
        {
            if (!ViewModels.Names.Contains(model, StringComparer.Ordinal))
                throw Fail(path, $"unknown model \"{model}\" (known: {string.Join(", ", ViewModels.Names.Select(x => $"\"{x}\""))})");
        }

        /// <summary>
        /// Default sounds come through here too: a gun that omits reloadSound still needs "Reload"
        /// among FpsSounds.Names. An empty name is refused, so a file cannot ask for silence that
        /// way.
        /// </summary>
        void Sound(string name, string path)
        {
            if (string.IsNullOrEmpty(name) || !FpsSounds.Names.Contains(name, StringComparer.Ordinal))
                throw Fail(path, $"unknown sound \"{name}\"; sounds are the generated ones: {string.Join(", ", FpsSounds.Names)}");
        }

        /// <summary>
        /// The limit itself is excluded, and NaN and infinity fail: with min 0, a damage of 0 is
        /// refused and 0.1 passes.
        /// </summary>
        void Above(float v, float min, string path, string what)
        {
            if (!(v > min) || !float.IsFinite(v)) throw Fail(path, $"{N(v)} is not {what} above {N(min)}");
        }

        /// <summary>
        /// A spread of 0 is allowed, 44.9 passes and 45 does not. Infinity fails the upper limit.
        /// </summary>
        void Angle(float v, string path)
        {
            if (!(v >= 0f && v < 45f)) throw Fail(path, $"{N(v)} is not a spread from 0 to under 45 degrees");
        }
    }
}

/// <summary>A weapons file that cannot be used; the message names the file, the line and position, and what is wrong.</summary>
public sealed class WeaponCatalogException : Exception
{
    public string FileName { get; }
    /// <summary>1-based; 0 when the problem has no place (the file cannot be read).</summary>
    public long Line { get; }
    /// <summary>1-based character position in the line; 0 when unknown.</summary>
    public long Position { get; }

    /// <summary>
    /// The message is built once, before the properties are set, so Format has to be static and
    /// work from the arguments alone. The inner exception is kept when the problem came from the
    /// JSON reader.
    /// </summary>
    public WeaponCatalogException(string fileName, long line, long position, string what, Exception inner = null)
        : base(Format(fileName, line, position, what), inner)
    {
        FileName = fileName; Line = line; Position = position;
    }

    static string Format(string file, long line, long pos, string what)
    {
        if (line <= 0) return $"{file}: {what}";
        return pos > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{file}, line {line}, position {pos}: {what}")
            : string.Create(CultureInfo.InvariantCulture, $"{file}, line {line}: {what}");
    }
}

// ----- the file's shape -----

internal sealed class WeaponsDocument
{
    [JsonPropertyName("weapons"), JsonRequired] public List<GunDocument> Weapons { get; set; }
    /// <summary>
    /// Not marked as required, so a missing grenade reaches Build as null and gets its message
    /// there.
    /// </summary>
    [JsonPropertyName("grenade")] public GrenadeDocument Grenade { get; set; }
}

/// <summary>
/// Raw values of one gun before checking. JsonRequired makes absence an error during binding; the
/// other properties keep their initialisers when omitted. Gun copies these over the defaults in
/// WeaponDefinition, so for loaded guns the values here are the ones that count.
/// </summary>
internal sealed class GunDocument
{
    [JsonPropertyName("id"), JsonRequired] public string Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; }
    [JsonPropertyName("kind"), JsonRequired] public string Kind { get; set; }
    [JsonPropertyName("slot"), JsonRequired] public int Slot { get; set; }
    [JsonPropertyName("model"), JsonRequired] public string Model { get; set; }
    [JsonPropertyName("automatic")] public bool Automatic { get; set; }
    [JsonPropertyName("damage"), JsonRequired] public float Damage { get; set; }
    [JsonPropertyName("range"), JsonRequired] public float Range { get; set; }
    [JsonPropertyName("fireRate"), JsonRequired] public float FireRate { get; set; }
    /// <summary>
    /// Guns that fire a single bullet can leave this out; an explicit 0 is refused by Gun.
    /// </summary>
    [JsonPropertyName("pellets")] public int Pellets { get; set; } = 1;
    [JsonPropertyName("spreadHip")] public float SpreadHip { get; set; } = 1.5f;
    [JsonPropertyName("spreadAim")] public float SpreadAim { get; set; } = 0.3f;
    [JsonPropertyName("spreadMove")] public float SpreadMove { get; set; } = 2f;
    [JsonPropertyName("recoil")] public float Recoil { get; set; } = 1f;
    [JsonPropertyName("reloadTime"), JsonRequired] public float ReloadTime { get; set; }
    [JsonPropertyName("magazine"), JsonRequired] public int Magazine { get; set; }
    [JsonPropertyName("reserve"), JsonRequired] public int Reserve { get; set; }
    [JsonPropertyName("maxReserve"), JsonRequired] public int MaxReserve { get; set; }
    /// <summary>
    /// Stays 0 when omitted, which Gun reads as no zoom.
    /// </summary>
    [JsonPropertyName("zoomFov")] public float ZoomFov { get; set; }
    [JsonPropertyName("zoomSensitivity")] public float ZoomSensitivity { get; set; } = 1f;
    [JsonPropertyName("scope")] public bool Scope { get; set; }
    [JsonPropertyName("force")] public float Force { get; set; } = 2f;
    [JsonPropertyName("ejectsCasings")] public bool EjectsCasings { get; set; } = true;
    [JsonPropertyName("fireSound"), JsonRequired] public string FireSound { get; set; }
    [JsonPropertyName("reloadSound")] public string ReloadSound { get; set; } = "Reload";
    [JsonPropertyName("emptySound")] public string EmptySound { get; set; } = "EmptyClick";
    [JsonPropertyName("droppable")] public bool Droppable { get; set; } = true;
    [JsonPropertyName("addsToTotalWeaps")] public bool AddsToTotalWeaps { get; set; } = true;
}

/// <summary>
/// Raw values of the grenade, with the same split between required and optional as for guns. It has
/// no slot or kind, so writing either in the file is an unknown field and is refused.
/// </summary>
internal sealed class GrenadeDocument
{
    [JsonPropertyName("id"), JsonRequired] public string Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; }
    [JsonPropertyName("model"), JsonRequired] public string Model { get; set; }
    [JsonPropertyName("count"), JsonRequired] public int Count { get; set; }
    [JsonPropertyName("maxCount"), JsonRequired] public int MaxCount { get; set; }
    [JsonPropertyName("damage"), JsonRequired] public float Damage { get; set; }
    [JsonPropertyName("radius"), JsonRequired] public float Radius { get; set; }
    [JsonPropertyName("force")] public float Force { get; set; } = 12f;
    [JsonPropertyName("fuse"), JsonRequired] public float Fuse { get; set; }
    [JsonPropertyName("throwSpeed"), JsonRequired] public float ThrowSpeed { get; set; }
    /// <summary>
    /// Applies when the file omits the field; the record's own default is 0, so the copy in Grenade
    /// is what carries 50 across.
    /// </summary>
    [JsonPropertyName("alertRadius")] public float AlertRadius { get; set; } = 50f;
    [JsonPropertyName("playerDamageScale")] public float PlayerDamageScale { get; set; } = 0.5f;
    [JsonPropertyName("blastSound")] public string BlastSound { get; set; } = "Explosion";
}

[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(WeaponsDocument))]
internal sealed partial class WeaponsJsonContext : JsonSerializerContext
{
}
