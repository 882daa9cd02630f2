namespace Server.Login;

/// <summary>What the login server accepts in the text fields of a request; each check returns the refusal message or null.</summary>
public static class CredentialRules
{
    public const int MinAccountLength = 3;
    public const int MaxAccountLength = 32;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 64;
    public const int MaxDeviceIdLength = 64;
    public const int MaxNicknameLength = 16;
    public const int MaxClientVersionLength = 32;

    /// <summary>Letters, digits, '_', '.' and '-'.</summary>
    public static string? CheckAccount(string account) =>
        account.Length is < MinAccountLength or > MaxAccountLength || !account.All(IsAccountChar)
            ? $"An account name has {MinAccountLength} to {MaxAccountLength} letters, digits, '_', '.' or '-'."
            : null;

    public static string? CheckPassword(string password) =>
        password.Length is < MinPasswordLength or > MaxPasswordLength
            ? $"A password has {MinPasswordLength} to {MaxPasswordLength} characters."
            : null;

    /// <summary>Printable ASCII without spaces.</summary>
    public static string? CheckDeviceId(string deviceId) =>
        deviceId.Length is 0 or > MaxDeviceIdLength || !deviceId.All(c => c is > ' ' and <= '~')
            ? $"A device id has 1 to {MaxDeviceIdLength} printable characters."
            : null;

    /// <summary>
    /// Visible text: no control characters and no format characters (direction overrides and
    /// isolates, zero-width spaces and joiners, byte-order marks), which would let a name show as
    /// another or reorder the text around it.
    /// </summary>
    public static string? CheckNickname(string nickname) =>
        nickname.Length is 0 or > MaxNicknameLength || nickname.Any(IsInvisible) || string.IsNullOrWhiteSpace(nickname)
            ? $"A nickname has 1 to {MaxNicknameLength} visible characters."
            : null;

    public static string? CheckClientVersion(string version) =>
        version.Length > MaxClientVersionLength ? "The client version is too long." : null;

    private static bool IsInvisible(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;

    private static bool IsAccountChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-';
}
