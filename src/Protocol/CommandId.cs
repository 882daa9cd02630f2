using System.Globalization;

namespace Mahjong.Protocol;

/// <summary>The main and sub command numbers in a packet's command header.</summary>
public readonly record struct CommandId(uint Main, uint Sub)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Main}/{Sub}");
}
