using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The range a designer number must lie in, declared on the field (or property) it sets. The content
/// check refuses a value outside it, and the content schemas state it as minimum and maximum. On a
/// list of numbers it bounds each item.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>
/// A designer field the game cannot do without: an asset must give it (a text not empty), a scene entry must set it
/// unless its template already does. The content check reports it missing.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ContentRequiredAttribute : Attribute
{
    internal static bool IsMissing(object? value) => value is null || value is string s && s.Trim().Length == 0 || value is Engine.Core.SceneObject { IsAlive: false };
}

/// <summary>
/// The sane range of a content number: the field's own <see cref="ContentRangeAttribute"/>, else a bound by
/// kind that keeps sizes, positions and counts well inside what the physics and the game can take (a floor
/// 3e38 long or a scale of 1e30 passes any "finite" test and still breaks the physics step).
/// </summary>
public readonly record struct ContentRange(double Min, double Max)
{
    /// <summary>Any decimal number (sizes, positions, speeds, each item of a vector or colour): within ±100 km.</summary>
    public static readonly ContentRange DefaultDecimal = new(-1e5, 1e5);

    /// <summary>Any whole number (counts, prices, rewards): within ±1,000,000.</summary>
    public static readonly ContentRange DefaultWhole = new(-1e6, 1e6);

    /// <summary>Each item of a scene entry's scale: no mirroring, and never so flat that a collider loses a side.</summary>
    public static readonly ContentRange Scale = new(1e-3, 1e3);

    public static ContentRange? Declared(MemberInfo member) =>
        member.GetCustomAttribute<ContentRangeAttribute>() is { } a ? new ContentRange(a.Min, a.Max) : null;

    /// <summary>The default range of a number of <paramref name="type"/> (or of the numbers a vector or colour is made of).</summary>
    public static ContentRange DefaultFor(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ? DefaultWhole : DefaultDecimal;

    /// <summary>Whether values of <paramref name="type"/> are numbers a range can bound (scalars, vectors item by item, and lists of them).</summary>
    public static bool Bounds(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsArray) return Bounds(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Bounds(type.GetGenericArguments()[0]);
        return type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4);
    }

    public bool Contains(double value) => value >= Min && value <= Max;

    public override string ToString() => $"{Show(Min)} to {Show(Max)}";

    private static string Show(double v) => Math.Abs(v) >= 1e7 ? v.ToString("0.###e0", CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shortest quaternion length read as a rotation; a shorter one has no direction to normalise to.</summary>
    public const float MinimumQuaternionLength = 1e-4f;

    internal static bool Normalisable(Quaternion q) => q.Length() >= MinimumQuaternionLength;
}
