using System.Text;
using ICSharpCode.SharpZipLib.Zip;

namespace Mirel.Lib;

/// <summary>Feeds a text into a zip entry as its bytes in the platform's default encoding (UTF-8).</summary>
public sealed class StringDataSource : IStaticDataSource
{
    public StringDataSource(string str)
    {
        Str = str;
    }

    public string Str { get; set; }

    public Stream GetSource() => new MemoryStream(Encoding.Default.GetBytes(Str), writable: false);
}
