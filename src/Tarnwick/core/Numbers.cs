using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

public static class BooleanExtensions
{
    public static int ToInt(this bool b) => b ? 1 : 0;
}

public static class IntExtensions
{
    /// <summary>True exactly when the value is 1.</summary>
    public static bool ToBoolean(this int i) => i == 1;

    /// <summary>
    /// <paramref name="count"/> integers sharing <paramref name="number"/>: each gets the truncated
    /// share and the first ones one more for a positive remainder, e.g. 10 over 3 is 4, 3, 3.
    /// A negative remainder is dropped; a count below 1 gives an empty array.
    /// </summary>
    public static int[] Split(this int number, int count)
    {
        if (count <= 0) return Array.Empty<int>();
        var result = new int[count];
        var share = number / count;
        var remainder = number % count;
        for (var i = 0; i < count; i++)
        {
            result[i] = share;
            if (remainder > 0)
            {
                result[i] = share + 1;
                remainder--;
            }
        }

        return result;
    }
}

public static class FloatExtensions
{
    /// <summary>(cos a, 0, sin a) scaled by the angle itself, a being the angle in radians.</summary>
    public static Vector3 GetDirection(this float angle)
    {
        var a = angle * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(a) * angle, 0f, MathF.Sin(a) * angle);
    }
}

public static class Vector2Extensions
{
    private const float MIN_LENGTH = 0.00001f;

    public static Vector2 Clamp01(this Vector2 v) => v.Clamp(0f, 1f);

    public static Vector2 Clamp(this Vector2 v, float from, float to) =>
        new(Math.Clamp(v.X, from, to), Math.Clamp(v.Y, from, to));

    /// <summary>The unit vector towards <paramref name="destination"/>, or zero when the points (nearly) coincide.</summary>
    public static Vector2 Direction(this Vector2 v, Vector2 destination)
    {
        var d = destination - v;
        var length = d.Length();
        return length > MIN_LENGTH ? d / length : Vector2.Zero;
    }

    /// <summary>Each component to the nearest integer, halves to even.</summary>
    public static Vector2 RoundToInt(this Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    public static Vector2 FloorToInt(this Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));

    public static Vector2 CeilToInt(this Vector2 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y));

    /// <summary><paramref name="v"/> with the given components replaced; a third value has nowhere to go.</summary>
    public static Vector2 With(this Vector2 v, float? x = null, float? y = null, float? z = null)
    {
        _ = z;
        return new Vector2(x ?? v.X, y ?? v.Y);
    }

    /// <summary>A random float from X to Y, both included.</summary>
    public static float Random(this Vector2 v) => Engine.Current.Random.Range(v.X, v.Y);

    /// <summary>The flat plane laid on the ground: (x, 0, y).</summary>
    public static Vector3 ToTopDown(this Vector2 v) => new(v.X, 0f, v.Y);
}

public static class Vector3Extensions
{
    private const float MIN_LENGTH = 0.00001f;

    public static Vector3 Clamp01(this Vector3 v) => v.Clamp(0f, 1f);

    public static Vector3 Clamp(this Vector3 v, float from, float to) =>
        new(Math.Clamp(v.X, from, to), Math.Clamp(v.Y, from, to), Math.Clamp(v.Z, from, to));

    public static Vector3 Direction(this Vector3 v, Vector3 destination)
    {
        var d = destination - v;
        var length = d.Length();
        return length > MIN_LENGTH ? d / length : Vector3.Zero;
    }

    public static Vector3 RoundToInt(this Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    public static Vector3 FloorToInt(this Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    public static Vector3 CeilToInt(this Vector3 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y), MathF.Ceiling(v.Z));

    /// <summary>A uniform scale (s, s, s) between <paramref name="from"/> and <paramref name="to"/>; <paramref name="v"/> is not used.</summary>
    public static Vector3 Lerp(this Vector3 v, float from, float to, float percentage)
    {
        _ = v;
        var s = MathUtil.Lerp(from, to, percentage);
        return new Vector3(s, s, s);
    }

    public static Vector3 With(this Vector3 v, float? x = null, float? y = null, float? z = null) =>
        new(x ?? v.X, y ?? v.Y, z ?? v.Z);
}
