/*
 * Supplies degree-based rotation maths, scalar easing and wrapping, colour and box value types,
 * and random draws. The vector and quaternion members extend System.Numerics types; building a
 * rotation from a direction and reading angles back go through two private helpers that share one
 * axis order with Euler, so a change to that order must be made in all of them. Several methods
 * test for tiny lengths or angles before dividing and return a fixed answer instead of NaN. The
 * maths keeps no state, but the random generator does: it is held per thread and advances with
 * each draw, so seed it before the draws that must repeat.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Breachline.Engine;

// Game-facing vector and rotation helpers on top of System.Numerics.
// World convention: left-handed, +Y up, +Z forward, +X right; Euler angles in degrees, applied Z, then X, then Y.
public static class MathExtensions
{
    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float len = v.Length();
                // Vectors of length 1e-5 or less become zero, since dividing by a near-zero length
                // would give NaN or a meaningless direction. Callers can therefore get a result
                // that is not unit length.
                return len > 1e-5f ? v / len : Vector3.Zero;
            }
        }
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;
        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector3 Flat() => new(v.X, 0, v.Z);
    }

    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => new(0, 0, 1);
        public static Vector3 back => new(0, 0, -1);
        public static Vector3 up => new(0, 1, 0);
        public static Vector3 down => new(0, -1, 0);
        public static Vector3 right => new(1, 0, 0);
        public static Vector3 left => new(-1, 0, 0);

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            Vector3 d = target - current;
            float len = d.Length();
            // Returning the target itself stops overshoot and lets callers test for arrival by
            // equality. From (0,0,0) to (10,0,0) with a step of 3 the result is (3,0,0); from
            // (8,0,0) it is the target.
            if (len <= maxDelta || len < 1e-7f) return target;
            return current + d / len * maxDelta;
        }

        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors slightly past 1, where Acos returns
            // NaN, hence the clamp.
            float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
        {
            float sq = normal.LengthSquared();
            if (sq < 1e-12f) return v;
            // Dividing by the squared length lets the normal have any length. For v (1,2,0) and
            // normal (0,2,0), the dot and the square are both 4, which leaves (1,0,0).
            return v - normal * (Vector3.Dot(v, normal) / sq);
        }

        public static Vector3 ClampMagnitude(Vector3 v, float max)
        {
            float sq = v.LengthSquared();
            // Comparing squares puts off the square root until the vector is known to be too long.
            return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public Vector2 normalized
        {
            get
            {
                float len = v.Length();
                return len > 1e-5f ? v / len : Vector2.Zero;
            }
        }
    }


    extension(Quaternion q)
    {
        /// <summary>Rotates a vector by this rotation.</summary>
        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);

        public Vector3 eulerAngles => MathExtensions.ToEuler(q);

        public Quaternion inverse => Quaternion.Inverse(q);
    }

    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        public static Quaternion Euler(float x, float y, float z)
        {
            const float d = MathF.PI / 180f;
            // Z first, then X, then Y: q = qy * qx * qz (rightmost applies first). A zero angle's factor is the
            // identity and is left out (rigs pose many joints about one axis); adding zero then gives each
            // component the sign of zero the full product would have had, so the result is the same to the bit.
            Quaternion q;
            if (y != 0f)
            {
                q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * d);
                if (x != 0f) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * d);
            }
            else q = x != 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * d) : Quaternion.Identity;
            if (z != 0f) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * d);
            if (x == 0f || y == 0f || z == 0f) q = new Quaternion(q.X + 0f, q.Y + 0f, q.Z + 0f, q.W + 0f);
            return Quaternion.Normalize(q);
        }

        public static Quaternion Euler(Vector3 e) => Quaternion.Euler(e.X, e.Y, e.Z);

        // The axis may have any length except zero, which Normalize would turn into NaN.
        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        public static Quaternion LookRotation(Vector3 forward) => MathExtensions.LookRotationCore(forward, Vector3.UnitY);

        public static Quaternion LookRotation(Vector3 forward, Vector3 up) => MathExtensions.LookRotationCore(forward, up);

        public static float Angle(Quaternion a, Quaternion b)
        {
            // A quaternion and its negation are the same rotation, so the sign of the dot is
            // dropped; Min keeps rounding from taking it outside the domain of Acos.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            // Acos is imprecise near 1, so rotations less than about 0.16 degrees apart report
            // exactly 0.
            return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
        {
            float angle = Quaternion.Angle(from, to);
            // Angle reports 0 for nearly equal rotations, so this both avoids dividing by zero and
            // snaps to the exact target at the end of a turn.
            if (angle < 1e-4f) return to;
            // The step becomes a fraction of the remaining angle: 30 degrees allowed out of 90
            // gives a Slerp factor of 1/3, and Min stops it passing the target.
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
        }

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            Vector3 f = Vector3.Normalize(from), t = Vector3.Normalize(to);
            float dot = Vector3.Dot(f, t);
            if (dot > 0.999999f) return Quaternion.Identity;
            // Opposite directions have a zero cross product and so no axis of their own. Any axis
            // perpendicular to f serves for the half turn.
            if (dot < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.UnitX, f);
                // The first cross product vanishes when f lies along X; Y is then certain to be
                // perpendicular.
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            Vector3 c = Vector3.Cross(f, t);
            // The cross product has length sin(angle) and w is 1 + cos(angle), which are in the
            // ratio of the half angle's sine and cosine, so normalizing yields the rotation
            // without trigonometry. At 90 degrees both are 1 and become 0.707.
            return Quaternion.Normalize(new Quaternion(c, 1f + dot));
        }
    }

    /// <summary>
    /// Forward is kept exactly, while up is just a hint: right is taken perpendicular to both, then
    /// up is rebuilt from forward and right. A near-zero forward gives the identity.
    /// </summary>
    static Quaternion LookRotationCore(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: pick any stable right vector.
            r = Vector3.Cross(Vector3.UnitZ, f);
            // Reached when forward runs along Z and the up hint is parallel to it or zero. The
            // usual vertical case stops at the line above: looking along (0,-1,0) gets right
            // (1,0,0) and up (0,0,1).
            if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        // f and r are perpendicular unit vectors, so u is already unit length.
        Vector3 u = Vector3.Cross(f, r);
        // Columns right, up, forward form the rotation (row-vector convention: rows are the basis).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Reads the angles from the rotated axes: f.Y is -sin(x), f.X and f.Z carry y, and r.Y and u.Y
    /// carry z. Asin limits x to 90 degrees either side of level, so a steeper pitch returns as an
    /// equivalent triple: Euler(100, 0, 0) comes back as about (80, 180, 180).
    /// </summary>
    static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of Euler(): q = qy * qx * qz.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        float sinX = -f.Y;
        float x = MathF.Asin(Math.Clamp(sinX, -1f, 1f));
        float y, z;
        // Within about 0.8 degrees of vertical, cos(x) is so small that the Atan2 inputs for y and
        // z are mostly rounding noise.
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            Vector3 r = Vector3.Transform(Vector3.UnitX, q);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Gimbal lock: fold roll into yaw.
            Vector3 r = Vector3.Transform(Vector3.UnitX, q);
            // Here y and z turn about the same line, so just their combination can be recovered.
            // Euler(90, 50, 20) reads back as about (90, 30, 0), the same orientation.
            y = MathF.Atan2(-r.Z, r.X);
            z = 0f;
        }
        return new Vector3(Repeat360(x * Mathf.Rad2Deg), Repeat360(y * Mathf.Rad2Deg), Repeat360(z * Mathf.Rad2Deg));
    }

    static float Repeat360(float a)
    {
        a %= 360f;
        // The remainder keeps the sign of its input, so -90 stays negative until this makes it
        // 270.
        if (a < 0) a += 360f;
        // Folds a tiny negative angle, which the addition above turns into almost 360, back to 0,
        // so an unrotated axis does not read as a full turn.
        if (a >= 359.9999f) a = 0f;
        return a;
    }
}

/// <summary>
/// Kept apart from MathExtensions because static extension members have no receiver parameter to
/// tell them apart, so zero and one for Vector2 would clash there with those for Vector3.
/// </summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }
}

public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    /// <summary>
    /// The smallest positive float. Adding it to a number such as 1 changes nothing, so use
    /// Approximately when a tolerance is wanted.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;

    /// <summary>
    /// Unlike Math.Clamp this does not throw when min exceeds max, and NaN passes through because
    /// both comparisons fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero. A descending range works too:
    /// InverseLerp(10, 0, 4) is 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// The tolerance grows with the larger magnitude but never drops below 1e-6: around 1000 it is
    /// 0.001, and below 1 it stays at 1e-6.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    /// <summary>
    /// Floor rather than a remainder makes negatives wrap upwards: Repeat(-30, 360) is 330. The
    /// clamp absorbs rounding at the ends. Length must be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, hence twice the length. With length 3, t = 4 is one
        // past the peak and gives 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic has zero slope at 0 and 1, so motion starts and stops gently; t = 0.25 becomes
        // 0.15625.
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
    /// <summary>
    /// Signed shortest turn, above -180 and up to 180. From 350 to 10 gives 20, from 10 to 350
    /// gives 340 and then -20, and an exact half turn stays positive.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// Restates the target next to current so the plain version takes the short way: 350 to 10 is
    /// handled as 350 to 370, and a step of 5 gives 355.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), maxDelta);
    /// <summary>
    /// Moves like a critically damped spring. The caller keeps velocity between calls, one variable
    /// per smoothed value, since each step reads and rewrites it. A deltaTime of 0 leaves the value
    /// where it is.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x, which stays between 0 and 1 for any non-negative x, so
        // long frames do not make the spring diverge.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The two tests agree once output has passed the target: rising to 10 with output 10.2 is
        // true and true, falling to 0 with output -0.2 is false and false. Clearing velocity keeps
        // the next call from carrying on past it.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign, used by MoveTowards, returns 0 for it.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
}

public enum Space { World, Self }

/// <summary>Linear RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color cyan => new(0, 1, 1);
    public static Color magenta => new(1, 0, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Reads red from bits 16 to 23, green from 8 to 15 and blue from 0 to 7; the casts discard
    /// higher bits, so the result is always opaque. 0xFF8000 gives about (1, 0.502, 0).
    /// </summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled along with the rest and nothing is clamped; follow with WithAlpha to change
    /// brightness alone.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
    /// <summary>
    /// Packs red into the lowest byte and alpha into the highest, a different order from FromHex:
    /// opaque red is 0xFF0000FF. Channels outside 0..1 are clamped here.
    /// </summary>
    public uint ToRgba32()
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B(r) | (B(g) << 8) | (B(b) << 16) | (B(a) << 24);
    }
}

/// <summary>Axis-aligned rectangle; in screen space y grows downwards.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public Vector2 position => new(x, y);
    /// <summary>
    /// The left and top edges are inside, the right and bottom are not, so a point on the border of
    /// two adjoining rectangles belongs to one of them.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    /// <summary>
    /// Strict comparisons mean that rectangles which merely touch, such as x 0..10 and 10..20, do
    /// not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"(x:{x}, y:{y}, w:{width}, h:{height})");
}

/// <summary>Axis-aligned box.</summary>
public struct Bounds
{
    /// <summary>
    /// Extents are half the size, while the constructor takes the full size.
    /// </summary>
    public Vector3 center, extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    /// <summary>
    /// All faces count as inside, unlike Rect, so a zero-size box still contains its centre.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before any write, because min and max are computed from the
        // fields changed below. A default box is a point at the origin and keeps the origin inside
        // as it grows, so start from a first real point.
        Vector3 lo = Vector3.Min(min, p), hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public static Bounds FromMinMax(Vector3 lo, Vector3 hi) => new((lo + hi) * 0.5f, hi - lo);
}

/// <summary>Seedable game random numbers; one stream shared by the game so tests can fix the seed.</summary>
public static class Rand
{
    /// <summary>
    /// A thread-static initializer would run on one thread alone, so Rng creates the generator on
    /// each thread's first use.
    /// </summary>
    [ThreadStatic] static System.Random _rng;
    static System.Random Rng => _rng ??= new System.Random();

    /// <summary>
    /// Replaces the calling thread's generator; other threads keep theirs.
    /// </summary>
    public static void InitState(int seed) => _rng = new System.Random(seed);
    /// <summary>
    /// NextDouble stays below 1, but the cast to float can round up to exactly 1.
    /// </summary>
    public static float value => (float)Rng.NextDouble();
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)Rng.NextDouble();
    /// <summary>Integer in [min, max) (max exclusive); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);
    /// <summary>
    /// Draws from the enclosing cube until a point lands in the sphere, which keeps the spread
    /// even. About half the tries pass, so the number of draws used up varies from call to call.
    /// </summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    /// <summary>
    /// Normalizing an even spread in the ball gives evenly spread directions. The pattern names the
    /// sample so that the test and the result use the same draw; one too near the centre falls back
    /// to up.
    /// </summary>
    public static Vector3 onUnitSphere => insideUnitSphere is var v && v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
}
