using System.Globalization;

namespace BrackelCode;

/// <summary>
/// A dotted version "Major.Minor.Patch.Build[.Type[.Desc…]]". Parts that are not unsigned decimal
/// numbers, and missing parts, count as 0. Comparison takes only the numbers (as many as the
/// limit asks for); the type and description never take part, nor do they in equality or the hash.
/// </summary>
public sealed class AppVersion : IComparable, IComparable<AppVersion>, IEquatable<AppVersion>
{
    /// <summary>The limit of the one-argument comparison, the operators and equality: all four numbers.</summary>
    public const int AllNumbers = 100;

    public uint Major;
    public uint Minor;
    public uint Patch;
    public uint Build;
    public string VersionType;
    public string VersionDesc = string.Empty;

    public AppVersion(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var parts = version.Split('.');
        Major = Number(parts, 0);
        Minor = Number(parts, 1);
        Patch = Number(parts, 2);
        Build = Number(parts, 3);
        VersionType = parts.Length > 4 ? parts[4] : string.Empty;
        if (parts.Length > 5)
        {
            VersionDesc = string.Join('.', parts.Skip(5));
        }
    }

    /// <summary>"1.2.0.7." : the four numbers and the lower-case type, then ".desc" when there is one.</summary>
    public override string ToString()
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}.{4}", Major, Minor, Patch, Build, VersionType.ToLowerInvariant());
        return VersionDesc.Length > 0 ? text + "." + VersionDesc : text;
    }

    public string ToVersion2() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}");

    public string ToVersion3() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}");

    public string ToVersion4() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}.{Build}");

    /// <summary>Compares the first numbers: below 2 only Major, 2 adds Minor, 3 Patch, 4 and above all four. A missing version sorts first.</summary>
    public int CompareTo(AppVersion? other, int limitNumber)
    {
        if (other is null)
        {
            return 1;
        }
        var count = Math.Clamp(limitNumber, 1, 4);
        Span<uint> mine = [Major, Minor, Patch, Build];
        Span<uint> theirs = [other.Major, other.Minor, other.Patch, other.Build];
        for (var i = 0; i < count; i++)
        {
            if (mine[i] != theirs[i])
            {
                return mine[i] < theirs[i] ? -1 : 1;
            }
        }
        return 0;
    }

    public int CompareTo(AppVersion? other) => CompareTo(other, AllNumbers);

    /// <summary>Raises <see cref="ArgumentException"/> "Arg_MustBeVersion" for anything but a version.</summary>
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        AppVersion version => CompareTo(version),
        _ => throw new ArgumentException("Arg_MustBeVersion", nameof(obj)),
    };

    public bool Equals(AppVersion? other) => other is not null && CompareTo(other) == 0;

    public override bool Equals(object? obj) => obj is AppVersion other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            var hash = (int)Major;
            hash = (hash * 397) ^ (int)Minor;
            hash = (hash * 397) ^ (int)Patch;
            return (hash * 397) ^ (int)Build;
        }
    }

    /// <summary>Raises <see cref="ArgumentNullException"/> naming "v1" when the left operand is missing.</summary>
    public static bool operator <(AppVersion? v1, AppVersion? v2)
    {
        ArgumentNullException.ThrowIfNull(v1);
        return v1.CompareTo(v2) < 0;
    }

    public static bool operator <=(AppVersion? v1, AppVersion? v2)
    {
        ArgumentNullException.ThrowIfNull(v1);
        return v1.CompareTo(v2) <= 0;
    }

    public static bool operator >(AppVersion? v1, AppVersion? v2) => v2 < v1;

    public static bool operator >=(AppVersion? v1, AppVersion? v2) => v2 <= v1;

    public static bool operator ==(AppVersion? v1, AppVersion? v2) => v1 is null ? v2 is null : v1.Equals(v2);

    public static bool operator !=(AppVersion? v1, AppVersion? v2) => !(v1 == v2);

    private static uint Number(string[] parts, int index) =>
        index < parts.Length && uint.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
