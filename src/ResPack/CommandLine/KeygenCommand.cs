using System.Security.Cryptography;
using ResPack.Signing;

namespace ResPack.CommandLine;

/// <summary>
/// "keygen --out FILE [--if-missing]": writes a new signing key pair (FILE, FILE.pub). An existing
/// FILE is an error, or with --if-missing left as it is (builds use that for the development key).
/// </summary>
internal static class KeygenCommand
{
    public const string Usage = """
        usage: ResPack keygen --out FILE [--if-missing]
          Writes a new ECDSA P-256 signing key: FILE (private, PEM) and FILE.pub (the client's
          ResSignPublicKey setting). Keep FILE outside the repository.
        """;

    /// <summary>0: written (or kept with --if-missing); 1: it exists or cannot be written; 2: the command line is wrong.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var ifMissing = args.Contains("--if-missing");
        var rest = args.Skip(1).Where(a => a != "--if-missing").ToList();
        if (rest.Count != 2 || rest[0] != "--out" || rest[1].Length == 0)
        {
            errors.WriteLine("ResPack: keygen needs --out FILE");
            errors.WriteLine(Usage);
            return 2;
        }
        var file = rest[1];
        if (File.Exists(file))
        {
            if (ifMissing && File.Exists(file + SigningKey.PublicSuffix))
            {
                return 0;
            }
            errors.WriteLine($"ResPack: {file} exists; a signing key is never replaced");
            return 1;
        }
        try
        {
            SigningKey.Create(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            errors.WriteLine($"ResPack: cannot write {file}: {e.Message}");
            return 1;
        }
        output.WriteLine($"ResPack: new signing key {file}, public key {file}{SigningKey.PublicSuffix}");
        return 0;
    }
}
