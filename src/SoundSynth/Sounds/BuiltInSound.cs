using SoundSynth.Synthesis;

namespace SoundSynth.Sounds;

/// <summary>A sound file of the client's built-in resources: its path below "Resources/" and how it is made.</summary>
internal sealed record BuiltInSound(string Path, Func<Track> Render);
