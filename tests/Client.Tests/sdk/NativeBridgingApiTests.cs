/*
 * Exercises the native bridge from both ends. Tests send messages to the scene object that carries
 * ComSdkObservers, as a native reply would arrive, or make calls through CallNativeFunction and
 * wait for the answer. Named replies go to lists of listeners added with AddCallBack, while
 * sign-in, share and certification replies go to single delegates on the API. The constructor must
 * let the receiver start before a test sets those delegates, because its start clears them.
 */
using Engine.Core;
using Engine.Diagnostics;
using Mirel;
using TellamSdk;

namespace Client.Tests.Sdk;

public sealed class NativeBridgingApiTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the engine exists before the API instance is
    /// touched and before the constructor looks up the receiver.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly NativeBridgingApi _api = NativeBridgingApi.Instance;
    private readonly SceneObject _receiver;

    public NativeBridgingApiTests()
    {
        _receiver = SceneObject.Find(ComSdkObservers.ObjectName)!;
        // This step gets the receiver's start over with. Without it, the first step inside a test
        // could wipe the delegate that the test had just set.
        _engine.Step();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Only the first "._." separates name from payload: "login._.a._.b" goes to "login" with
    /// "a._.b", and nothing after the separator gives an empty payload rather than no call.
    /// </summary>
    [Theory]
    [InlineData("login._.{\"uid\":7}", "{\"uid\":7}")]
    [InlineData("login._.a._.b", "a._.b")]
    [InlineData("login._.", "")]
    public void Receive_splits_at_the_first_separator_and_calls_the_listeners_in_order(string reply, string payload)
    {
        var calls = new List<string>();
        Action<string> first = p => calls.Add("1:" + p);
        _api.AddCallBack("login", first);
        _api.AddCallBack("login", p => calls.Add("2:" + p));
        // The same delegate is added a second time on purpose: the list keeps duplicates, so it is
        // called twice, with the other listener in between.
        _api.AddCallBack("login", first);
        _api.AddCallBack("share", p => calls.Add("share:" + p));

        _receiver.SendMessage("Receive", reply);

        Assert.Equal(["1:" + payload, "2:" + payload, "1:" + payload], calls);
    }

    [Fact]
    public void A_reply_without_the_separator_or_without_listeners_is_only_logged()
    {
        var calls = new List<string>();
        _api.AddCallBack("login", calls.Add);
        using var log = new LogCapture();

        _receiver.SendMessage("Receive", "login:no separator");
        _receiver.SendMessage("Receive", "other._.x");
        // Clearing the list makes the last "login" message one without listeners, although its
        // form is valid.
        _api.ClearCallBackList("login");
        _receiver.SendMessage("Receive", "login._.x");

        Assert.Empty(calls);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("login:no separator", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("AuthorizeSuccess")]
    [InlineData("AuthorizeFail")]
    public void Only_the_first_sign_in_reply_reaches_the_delegate(string method)
    {
        var replies = new List<string>();
        // The delegate is set once and not renewed, so the second message finds nothing to call.
        _api.DelegateAuth = replies.Add;

        _receiver.SendMessage(method, "first");
        _receiver.SendMessage(method, "second");

        Assert.Equal(["first"], replies);
    }

    [Fact]
    public void The_receiver_clears_the_one_shot_delegates_when_it_starts()
    {
        _api.DelegateShare = _ => { };
        _api.DelegateCertificationInfo = _ => { };
        // A second receiver on another object is enough to trigger the clearing, since the
        // delegates belong to the shared API and not to the component.
        var again = new SceneObject("again").AddComponent<ComSdkObservers>();
        _engine.Step();
        Assert.False(again.IsNull());
        Assert.Null(_api.DelegateShare);
        Assert.Null(_api.DelegateCertificationInfo);
    }

    [Fact]
    public void Sign_in_answers_with_the_local_account()
    {
        string? reply = null;
        _api.DelegateAuth = json => reply = json;

        // The call has two results: the returned text only says that the request was taken (result
        // 0), and the account comes later through DelegateAuth while the engine steps.
        var taken = _api.CallNativeFunction("""{"method":"login"}""");

        Assert.Equal(0, JsonHelp.getIntValue(JsonHelp.Parse(taken), "result"));
        Assert.True(_engine.StepUntil(() => reply is not null));
        var account = JsonHelp.Parse(reply);
        Assert.Equal(Engine.Platform.SystemInfo.deviceUniqueIdentifier, JsonHelp.getStringValue(account, "uid"));
        Assert.Equal(Environment.UserName, JsonHelp.getStringValue(account, "nickname"));
    }

    [Theory]
    [InlineData("certificationInfo")]
    [InlineData("certificationIntent")]
    public void Certification_answers_that_it_is_not_available(string method)
    {
        // Both delegates write to the same variable, so one body serves either method name.
        string? reply = null;
        _api.DelegateCertificationInfo = json => reply = json;
        _api.DelegateCertificationIntent = json => reply = json;

        _api.CallNativeFunction($$"""{"method":"{{method}}"}""");

        Assert.True(_engine.StepUntil(() => reply is not null));
        Assert.Contains("not available", JsonHelp.getStringValue(JsonHelp.Parse(reply), "msg"), StringComparison.Ordinal);
    }

    [Fact]
    public void Sharing_without_a_display_fails_with_a_reply_that_says_so()
    {
        // Environment variables belong to the whole process, so the old values are saved here and
        // put back in the finally block. Setting null removes a variable, which leaves the share
        // call with no display to reach a clipboard through.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            string? reply = null;
            _api.DelegateShare = json => reply = json;
            _api.CallNativeFunction("""{"method":"share","text":"come and play"}""");
            Assert.True(_engine.StepUntil(() => reply is not null));
            Assert.Contains("no clipboard", JsonHelp.getStringValue(JsonHelp.Parse(reply), "msg"), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void Unknown_calls_give_an_answer_and_unknown_classes_the_empty_text()
    {
        // The two entry points fail differently: an unknown method here still yields JSON, with
        // result 1, while the call by class name yields an empty string for an unknown class and
        // for an unknown method of a known one.
        Assert.Equal(1, JsonHelp.getIntValue(JsonHelp.Parse(_api.CallNativeFunction("""{"method":"teleport"}""")), "result"));
        Assert.Equal(string.Empty, _api.CallNativeFunctionByClassName("no.such.Class", "f", "{}"));
        Assert.Equal(string.Empty, _api.CallNativeFunctionByClassName(NativeBridgingApi.BridgeClassName, "noSuchMethod", null));
    }
}
