namespace ArtSynth.Tiles;

/// <summary>The colour of a tile code (its bits 4-7), as the hand analysis numbers them.</summary>
internal enum Suit
{
    /// <summary>一 to 九 over 萬.</summary>
    Characters = 0,

    /// <summary>One to nine bamboo sticks.</summary>
    Bamboo = 1,

    /// <summary>One to nine circles.</summary>
    Dots = 2,

    /// <summary>Values 1-7: the winds 東 南 西 北, then the dragons 中 發 and the white dragon.</summary>
    Honours = 3,
}
