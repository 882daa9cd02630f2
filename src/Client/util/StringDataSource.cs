using Frame.Game.Utility;
using ICSharpCode.SharpZipLib.Zip;

namespace Mirel.Lib;

/// <summary>Feeds a text into a zip entry as its bytes in the default encoding (<see cref="TextUtility.DefaultEncoding"/>).</summary>
public sealed class StringDataSource : IStaticDataSource
{
    public StringDataSource(string str)
    {
        Str = str;
    }

    public string Str { get; set; }

    public Stream GetSource() => new MemoryStream(TextUtility.DefaultEncoding.GetBytes(Str), writable: false);
}
