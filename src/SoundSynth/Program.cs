/*
 * Renders and encodes each built-in sound, then passes the bytes to a writer whose result tells
 * whether the file was rewritten.
 */
using SoundSynth;
using SoundSynth.Sounds;

// A leading dash, as in --help, prints the usage instead of naming a directory.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: SoundSynth OUT_DIR");
    Console.Error.WriteLine("  Writes the client's built-in sounds (WAV, 16-bit mono, 22050 Hz) below OUT_DIR, rewriting only changed files.");
    return 2;
}
var written = 0;
foreach (var sound in BuiltInSounds.All)
{
    if (BuildTools.ChangedFile.WriteIfChanged(Path.Combine(args[0], sound.Path), WavFiles.Encode(sound.Render())))
    {
        written++;
    }
}
Console.Out.WriteLine($"SoundSynth: {BuiltInSounds.All.Count} sounds in {args[0]}, {written} rewritten");
return 0;
