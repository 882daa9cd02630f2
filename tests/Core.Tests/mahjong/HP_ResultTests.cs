/*
 * Checks how HP_Result stores sets, a pair and a type. PushSet fills the next of four rows and
 * raises byComCount, PopSet undoes the last push, and Clear and CopyFrom act on the whole record.
 */
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class HP_ResultTests
{
    [Fact]
    public void CopyFrom_copies_every_field_into_its_own_arrays()
    {
        var source = new HP_Result { byHuType = 4 };
        source.PushSet(1, 0, 1, 2);
        source.PushSet(4, 9, 9, 9);
        source.SetPair(30, 27);
        var copy = new HP_Result();

        copy.CopyFrom(source);
        // Clearing the source after the copy exposes shared arrays: if the copy held the same
        // rows, they would now read zero.
        source.Clear();

        Assert.Equal((2, 4), (copy.byComCount, copy.byHuType));
        Assert.Equal([[1, 0, 1, 2], [4, 9, 9, 9], [0, 0, 0, 0], [0, 0, 0, 0]], copy.byCardData);
        Assert.Equal([30, 27], copy.byJCardData);
    }

    [Fact]
    public void Clear_zeroes_every_field()
    {
        var result = new HP_Result { byHuType = 3 };
        result.PushSet(4, 5, 5, 5);
        result.SetPair(1, 1);

        result.Clear();

        Assert.Equal((0, 0), (result.byComCount, result.byHuType));
        Assert.All(result.byCardData, row => Assert.Equal([0, 0, 0, 0], row));
        Assert.Equal([0, 0], result.byJCardData);
    }

    [Fact]
    public void PopSet_takes_back_the_last_set_and_zeroes_its_row()
    {
        var result = new HP_Result();
        result.PushSet(4, 5, 5, 5);
        result.PushSet(1, 0, 1, 2);

        result.PopSet();

        Assert.Equal(1, result.byComCount);
        // The row itself must be wiped, not just the count lowered, because byCardData can be read
        // past byComCount.
        Assert.Equal([0, 0, 0, 0], result.byCardData[1]);
        Assert.Equal([4, 5, 5, 5], result.byCardData[0]);
    }
}
