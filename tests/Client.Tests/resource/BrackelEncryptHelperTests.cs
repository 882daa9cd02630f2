/*
 * Checks that BrackelEncryptHelper's Encrypt and Decrypt undo each other, work in place on the
 * array they are given and leave what follows the first 1024 bytes alone.
 */
using BrackelCode;

namespace Client.Tests.Resource;

public sealed class BrackelEncryptHelperTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(5000)]
    public void Decrypt_restores_what_encrypt_scrambled_in_place_and_bytes_past_1024_stay(int length)
    {
        var original = new byte[length];
        // Seeding with the length gives each case the same bytes on every run.
        new Random(length).NextBytes(original);
        var buffer = (byte[])original.Clone();

        var encrypted = BrackelEncryptHelper.Encrypt(buffer);

        Assert.Same(buffer, encrypted);
        Assert.NotEqual(original, buffer);
        // Compares one byte for length 1025, 3976 for 5000 and none up to 1024.
        Assert.Equal(original.Skip(1024), buffer.Skip(1024));
        Assert.Same(buffer, BrackelEncryptHelper.Decrypt(buffer));
        Assert.Equal(original, buffer);
    }

    [Fact]
    public void An_empty_buffer_is_handed_back()
    {
        byte[] empty = [];
        Assert.Same(empty, BrackelEncryptHelper.Encrypt(empty));
    }
}
