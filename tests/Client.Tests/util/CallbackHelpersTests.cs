/*
 * Exercises three small helper groups: MHook's callbacks registered under a name, MDelegateList's
 * walk over its entries, and MGuard's argument checks. Each test builds its own callbacks or
 * arguments, and the engine made for the test is disposed after it. The hook test also removes the
 * callbacks it registered, which lets it check the answer of a hook that has been emptied.
 */
using Mirel;

namespace Client.Tests.Util;

public sealed class CallbackHelpersTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_hook_calls_its_callbacks_in_order_and_answers_with_the_last()
    {
        var calls = new List<string>();
        Func<object?[], bool> first = args => { calls.Add("first:" + args[0]); return false; };
        Func<object?[], bool> second = args => { calls.Add("second"); return true; };
        MHook.AddHook("hook-order", first);
        MHook.AddHook("hook-order", second);
        // The first callback answers false and the second true, so True here means that the last
        // answer wins rather than the first or a logical and.
        Assert.True(MHook.DoHook("hook-order", 1));
        Assert.Equal(["first:1", "second"], calls);

        MHook.RemoveHook("hook-order", second);
        Assert.False(MHook.DoHook("hook-order", 2));
        MHook.RemoveHook("hook-order", first);
        // An emptied hook and a name never registered both answer false instead of throwing.
        Assert.False(MHook.DoHook("hook-order"));
        Assert.False(MHook.DoHook("hook-never-added"));
    }

    [Fact]
    public void A_delegate_list_calls_every_present_callback()
    {
        var total = 0;
        // The null entry must be skipped, not called: 2 from the first callback plus 2 * 10 from
        // the last gives 22.
        var list = new MDelegateList<Action<int>> { v => total += v, null!, v => total += v * 10 };
        list.EachNotNull(callback => callback(2));
        Assert.Equal(22, total);
    }

    [Fact]
    public void Guards_raise_argument_errors_naming_the_argument()
    {
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => MGuard.NotEmptyOrNull("", "name")).ParamName);
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => MGuard.NotNull(null, "obj")).ParamName);
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => MGuard.CountGreaterZero(Array.Empty<int>(), "list")).ParamName);
        var element = Assert.Throws<ArgumentNullException>(() => MGuard.ElementNotEmptyOrNull(["a", ""], "items"));
        Assert.StartsWith("Argument element can not be Empty or Null.", element.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => MGuard.Requires<InvalidOperationException>(false));

        MGuard.NotEmptyOrNull("x", "name");
        MGuard.CountGreaterZero([1], "list");
        MGuard.ElementNotEmptyOrNull(["a"], "items");
        MGuard.Requires<InvalidOperationException>(true);
    }
}
