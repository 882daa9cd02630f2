using Microsoft.Extensions.Time.Testing;
using Server.Security;

namespace Server.Tests.Security;

public class TokenBookTests
{
    private readonly FakeTimeProvider _clock = new();

    [Fact]
    public void A_token_is_32_random_bytes_that_stand_for_their_value_until_they_expire()
    {
        var book = new TokenBook<long>(_clock, TimeSpan.FromMinutes(5), capacity: 10);

        var token = book.Issue(42);

        Assert.Equal(32, token.Length);
        Assert.NotEqual(token, book.Issue(42));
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
        var ticket = book.Issue("seat");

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
        book.Issue(1);

        Assert.False(book.TryPeek(new byte[length], out _));
    }

    [Fact]
    public void A_forged_token_of_the_right_length_is_unknown()
    {
        var book = new TokenBook<long>(_clock, TimeSpan.FromMinutes(1), capacity: 10);
        var token = book.Issue(1);
        token[0] ^= 1;

        Assert.False(book.TryPeek(token, out _));
    }

    [Fact]
    public void Beyond_its_capacity_the_oldest_tokens_go_first()
    {
        var book = new TokenBook<int>(_clock, TimeSpan.FromMinutes(1), capacity: 3);
        var tokens = Enumerable.Range(0, 5).Select(book.Issue).ToList();

        Assert.Equal(3, book.Count);
        Assert.False(book.TryPeek(tokens[0], out _));
        Assert.False(book.TryPeek(tokens[1], out _));
        Assert.True(book.TryPeek(tokens[4], out _));
    }
}
