using Engine.Mathematics;
using Engine.Rendering;
using ResPack.Build;
using ResPack.CommandLine;
using ResPack.Signing;
using Testing;

namespace Integration.Tests.Update;

/// <summary>
/// Resource sets built and signed by ResPack from the loader tests' content: the app package's
/// set 1.0.0.1, and a newer set 1.0.0.2 in which the background texture changed, a notice text was
/// added and the click sound removed. Also a second key, which clients do not trust.
/// </summary>
public sealed class UpdateSets : IDisposable
{
    public const string Platform = "Linux";
    public const string SetPath = "Bundles/" + Platform + "/";
    public const string Changed = SetPath + "ui/bg.png.ab";
    public const string Added = SetPath + "ui/notice.txt.ab";
    public const string Removed = SetPath + "sound/click.wav.ab";
    public const int NewBackgroundWidth = 8;

    public UpdateSets()
    {
        Root = Directory.CreateTempSubdirectory("update-sets-").FullName;
        KeyFile = Path.Combine(Root, "keys", "signing.key");
        SigningKey.Create(KeyFile);
        UntrustedKeyFile = Path.Combine(Root, "keys", "other.key");
        SigningKey.Create(UntrustedKeyFile);
        PublicKey = File.ReadAllText(KeyFile + SigningKey.PublicSuffix).Trim();

        var content = Path.Combine(Root, "content-1");
        ResourceTestContent.Write(content);
        Package = Build(content, "1.0.0.1", "package");

        var newer = Path.Combine(Root, "content-2");
        ResourceTestContent.Write(newer);
        var texture = new Texture2D(NewBackgroundWidth, 4);
        texture.SetPixel(3, 1, Color.green);
        File.WriteAllBytes(Path.Combine(newer, "bundles", ResourceTestContent.Background), texture.EncodeToPNG());
        File.WriteAllText(Path.Combine(newer, "bundles", "UI/Notice.txt"), "新的公告");
        File.Delete(Path.Combine(newer, "bundles", ResourceTestContent.Click));
        Newer = Build(newer, "1.0.0.2", "newer");
    }

    public string Root { get; }

    public string KeyFile { get; }

    public string UntrustedKeyFile { get; }

    /// <summary>The client's ResSignPublicKey setting for <see cref="KeyFile"/>.</summary>
    public string PublicKey { get; }

    /// <summary>The app package (streaming assets) holding set 1.0.0.1.</summary>
    public string Package { get; }

    /// <summary>A package root holding set 1.0.0.2.</summary>
    public string Newer { get; }

    /// <summary>The signature file of <paramref name="config"/> made with <paramref name="keyFile"/>.</summary>
    public static byte[] Sign(byte[] config, string keyFile)
    {
        using var key = SigningKey.Load(keyFile);
        return SetSigner.Sign(config, key, Path.Combine(Path.GetTempPath(), "no-such-signature"));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private string Build(string content, string version, string name)
    {
        var output = Path.Combine(Root, name);
        ResourceSetBuilder.Build(new BuildOptions(content, Platform, version, output) { SigningKeyFile = KeyFile });
        return output;
    }
}
