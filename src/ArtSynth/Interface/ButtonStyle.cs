using SkiaSharp;

namespace ArtSynth.Interface;

/// <summary>How a button looks in one of its states: face and edge colours, and how bright its top gloss is.</summary>
internal sealed record ButtonStyle(string State, SKColor Face, SKColor Edge, byte Gloss);
