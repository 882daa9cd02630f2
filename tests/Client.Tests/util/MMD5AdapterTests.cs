/*
 * Checks the MD5 helper for text and for files against known digests. The text cases fix the input
 * encoding; the file case writes a temporary file, hashes it, deletes it and then hashes the
 * missing path.
 */
using Mirel;

namespace Client.Tests.Util;

public sealed class MMD5AdapterTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")] // UTF-8 bytes
    public void Texts_hash_their_utf8_bytes_into_32_lower_case_digits(string source, string expected) =>
        Assert.Equal(expected, MMD5Adapter.MD5(source));

    [Fact]
    public void Files_hash_their_content_and_a_failure_names_the_cause()
    {
        var path = Path.Combine(Path.GetTempPath(), "md5-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(path, [0, 1]);
            Assert.Equal("441077cc9e57554dd476bdfb8b8b8102", MMD5Adapter.MD5File(path));
        }
        finally
        {
            File.Delete(path);
        }
        // The finally block has already deleted the file, so the same path now fails to open. The
        // cause must survive as the inner exception.
        var error = Assert.Throws<IOException>(() => MMD5Adapter.MD5File(path));
        Assert.StartsWith("md5file() fail, error:", error.Message, StringComparison.Ordinal);
        Assert.IsType<FileNotFoundException>(error.InnerException);
    }
}
