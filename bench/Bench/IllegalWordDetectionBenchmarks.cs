/*
 * Measures word detection and word filtering on one generated text. Setup draws a list of 2,000
 * distinct words, writes it where the detector loads it from, initialises the detector and then
 * composes the text from the same alphabets. Both benchmarks only read that text, and the fixed
 * random seed gives the same words and text on each run.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Mirel;

namespace Bench;

/// <summary>
/// Sensitive-word detection over 100 KB (102,400 characters) of mixed Chinese and English chat
/// with a 2,000-word list. Text and words share a pool of 600 Chinese characters and the English
/// letters, so many positions start a candidate while few complete one (about one planted word
/// per 2,000 characters). Characters per second = 102,400 / mean time.
/// </summary>
[MemoryDiagnoser]
public class IllegalWordDetectionBenchmarks
{
    private const int TextLength = 100 * 1024;
    private const int WordCount = 2000;

    private string _resources = null!;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20240601);
        var hanzi = Enumerable.Range(0x4E00, 600).Select(c => (char)c).ToArray();
        var words = new HashSet<string>(StringComparer.Ordinal);
        // Loops on the size of the set rather than a counter, because a repeated word is dropped
        // by the set and has to be drawn again. Upper bounds of Next are exclusive, so Chinese
        // words have 2 to 4 characters and English ones 3 to 8 letters.
        while (words.Count < WordCount)
        {
            words.Add(random.Next(2) == 0
                ? RandomText(random, hanzi, random.Next(2, 5))
                : RandomText(random, "abcdefghijklmnopqrstuvwxyz".ToCharArray(), random.Next(3, 9)));
        }
        var wordList = words.ToArray();

        _resources = Path.Combine(Path.GetTempPath(), "bench-words-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_resources, "txt"));
        File.WriteAllText(Path.Combine(_resources, "txt", "sensitivewords.u.txt"), string.Join('、', wordList));
        // The root must point at the folder with the finished word file before Init runs, since
        // Init takes its list from there.
        Resources.Root = _resources;
        IllegalWordDetection.Init();

        const string punctuation = "，。！？ ,.:";
        var english = "the quick brown fox jumps over a lazy dog Hello World mahjong table GAME ready".Split(' ');
        var text = new StringBuilder(TextLength + 64);
        // The last append may overshoot. The longest piece is 11 characters, so the builder ends
        // at 102,410 at most, within its initial capacity of 102,464.
        while (text.Length < TextLength)
        {
            switch (random.Next(100))
            {
                case < 45:
                    text.Append(RandomText(random, hanzi, random.Next(1, 12)));
                    break;
                case < 90:
                    text.Append(english[random.Next(english.Length)]).Append(' ');
                    break;
                case < 98:
                    text.Append(punctuation[random.Next(punctuation.Length)]);
                    break;
                default:
                    text.Append(wordList[random.Next(wordList.Length)]);
                    break;
            }
        }
        // Cuts the overshoot so the length is exactly 102,400, which can split the last piece.
        _text = text.ToString(0, TextLength);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_resources, recursive: true);

    [Benchmark]
    public int DetectIllegalWords() => IllegalWordDetection.DetectIllegalWords(_text).Count;

    [Benchmark]
    public string Filter() => IllegalWordDetection.Filter(_text, "*");

    private static string RandomText(Random random, char[] alphabet, int length) =>
        string.Create(length, (random, alphabet), static (span, state) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = state.alphabet[state.random.Next(state.alphabet.Length)];
            }
        });
}
