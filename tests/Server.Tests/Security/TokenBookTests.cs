using Microsoft.Extensions.Time.Testing;
using Server.Security;

namespace Server.Tests.Security;

public class TokenBookTests
{
    private readonly FakeTimeProvider _clock = new();

    private static byte[] Issue<T>(TokenBook<T> book, long owner, T value) =>
        book.TryIssue(owner, value, out var token) ? token : throw new InvalidOperationException("refused");

    [Fact]
    public void A_token_is_32_random_bytes_that_stand_for_their_value_until_they_expire()
    {
        var book = new TokenBook<long>(_clock, TimeSpan.FromMinutes(5), capacity: 10);

        var token = Issue(book, 42, 42L);

        Assert.Equal(32, token.Length);
        Assert.NotEqual(token, Issue(book, 43, 42L));
        Assert.True(book.TryPeek(token, out var value));
        Assert.Equal(42, value);
        Assert.True(book.TryPeek(token, out _));
        _clock.Advance(TimeSpan.FromMinutes(5));
        Assert.False(book.TryPeek(token, out _));
    }

    [Fact]
    public void A_redeemed_token_never_answers_again()
    {
        var book = new TokenBook<string>(_clock, TimeSpan.FromMinutes(1), capacity: 10);
        var ticket = Issue(book, 1, "seat");

        Assert.True(book.TryRedeem(ticket, out var value));
        Assert.Equal("seat", value);
        Assert.False(book.TryRedeem(ticket, out _));
        Assert.False(book.TryPeek(ticket, out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(33)]
    public void Bytes_of_another_length_are_no_token(int length)
    {
        var book = new TokenBook<long>(_clock, TimeSpan.FromMinutes(1), capacity: 10);
        Issue(book, 1, 1L);

        Assert.False(book.TryPeek(new byte[length], out _));
    }

    [Fact]
    public void A_forged_token_of_the_right_length_is_unknown()
    {
        var book = new TokenBook<long>(_clock, TimeSpan.FromMinutes(1), capacity: 10);
        var token = Issue(book, 1, 1L);
        token[0] ^= 1;

        Assert.False(book.TryPeek(token, out _));
    }

    [Fact]
    public void A_new_token_of_an_owner_replaces_that_owner_s_old_one_only()
    {
        var book = new TokenBook<int>(_clock, TimeSpan.FromMinutes(1), capacity: 2);
        var other = Issue(book, 2, 20);
        var first = Issue(book, 1, 10);

        var replays = Enumerable.Range(0, 1000).Select(i => Issue(book, 1, i)).ToList();

        Assert.False(book.TryPeek(first, out _));
        Assert.True(book.TryPeek(replays[^1], out var last));
        Assert.Equal(999, last);
        Assert.True(book.TryPeek(other, out _));
        Assert.Equal(2, book.Count);
    }

    [Fact]
    public void A_full_book_refuses_a_new_owner_and_keeps_every_live_token_until_tokens_expire()
    {
        var book = new TokenBook<int>(_clock, TimeSpan.FromMinutes(1), capacity: 3);
        var tokens = Enumerable.Range(0, 3).Select(i => Issue(book, i, i)).ToList();

        Assert.False(book.TryIssue(7, 7, out _));
        Assert.All(tokens, t => Assert.True(book.TryPeek(t, out _)));

        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(book.TryIssue(7, 7, out var later));
        Assert.True(book.TryPeek(later, out _));
        Assert.Equal(1, book.Count);
    }
}
