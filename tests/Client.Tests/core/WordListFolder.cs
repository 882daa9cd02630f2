using Engine.Assets;
using Mirel;

namespace Client.Tests.Core;

/// <summary>
/// Points the built-in resources at a temporary folder holding the given word list (or none) and
/// builds the filter from it; restores the packaged resources on dispose.
/// </summary>
internal sealed class WordListFolder : IDisposable
{
    private readonly string _originalRoot = Resources.Root;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "words-" + Guid.NewGuid().ToString("N"));

    private WordListFolder(string? list)
    {
        Directory.CreateDirectory(Path.Combine(_root, "txt"));
        if (list is not null)
        {
            File.WriteAllText(Path.Combine(_root, "txt", "sensitivewords.u.txt"), list);
        }
        Resources.Root = _root;
    }

    /// <summary>A filter built from <paramref name="words"/> joined by the list separator.</summary>
    public static WordListFolder With(params string[] words)
    {
        var folder = new WordListFolder(string.Join(IllegalWordDetection.WordSeparator, words));
        IllegalWordDetection.Init();
        return folder;
    }

    /// <summary>Resources without a word list; the filter is not initialised.</summary>
    public static WordListFolder Missing() => new(null);

    public void Dispose()
    {
        Resources.Root = _originalRoot;
        Directory.Delete(_root, recursive: true);
    }
}
