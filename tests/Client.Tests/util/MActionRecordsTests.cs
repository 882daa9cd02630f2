/*
 * Tests the counters that MActionRecords keeps per action and optional sub type, the listeners it
 * triggers, and how the counts are stored. Mark raises a count and then triggers, AddCount raises
 * it, and Event triggers without counting. A trigger first runs the generator listeners and then
 * the callbacks, each waiting for the one before, so some tests step the engine to move it along.
 * Restart swaps in a new engine on the same data folder, which shows what was really saved.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Mirel;

namespace Client.Tests.Util;

public sealed class MActionRecordsTests : IDisposable
{
    /// <summary>
    /// The folder is unique to each test, yet outlives a single engine, so that stored counts can
    /// be read after a restart.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "action-records-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];
    private TestEngine _engine;

    public MActionRecordsTests()
    {
        _engine = Start();
    }

    /// <summary>
    /// The member names become part of the stored keys, as in "Guide-2", so renaming one breaks the
    /// expected texts.
    /// </summary>
    public enum Act
    {
        Login,
        Guide,
    }

    public void Dispose()
    {
        // The engine goes first so that it is no longer working in the folder when that is
        // deleted.
        _engine.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Fact]
    public void Marking_twice_counts_2_and_triggers_the_listeners_with_1_then_2()
    {
        MActionRecords.AddListener(Act.Login, (type, subType, count) =>
        {
            _log.Add($"gen {type} {subType} {count}");
            // A generator that returns null has nothing to wait for, so the trigger goes straight
            // on, here within Mark and without a step.
            return null;
        });
        MActionRecords.AddListener(Act.Login, (_, _, count, next) =>
        {
            _log.Add("callback " + count);
            next();
        });

        MActionRecords.Mark(Act.Login, null);
        MActionRecords.Mark(Act.Login, null);

        Assert.Equal(2, MActionRecords.GetCount(Act.Login, null));
        // The two spaces stand around a sub type that prints as nothing.
        Assert.Equal(["gen Login  1", "callback 1", "gen Login  2", "callback 2"], _log);
    }

    [Theory]
    [InlineData(Act.Login, null, "Login")]
    [InlineData(Act.Login, "", "Login")]
    [InlineData(Act.Guide, "2", "Guide-2")]
    public void The_key_is_the_name_and_a_sub_type_that_is_not_empty(Act type, string? subType, string key)
    {
        Assert.Equal(key, MActionRecords.MakeKey(type, subType));
        MActionRecords.AddCount(type, subType, 4);
        // An empty sub type is read back as null on purpose: both must lead to the same counter.
        Assert.Equal(4, MActionRecords.GetCount(type, string.IsNullOrEmpty(subType) ? null : subType));
    }

    [Fact]
    public void Saving_writes_the_counts_as_one_encrypted_text()
    {
        MActionRecords.AddCount(Act.Login, 3);
        MActionRecords.Mark(Act.Guide, "2");
        MActionRecords.Save();

        var stored = Preferences.GetString(MActionRecords.PrefsKey);
        Assert.NotEqual("Login:3|Guide-2:1", stored);
        // Reading through MPrefs with the same secret reveals the plain form: entries split by a
        // bar, with key and count split by a colon.
        Assert.Equal("Login:3|Guide-2:1", ActionRecordsPrefs().GetKey(MActionRecords.PrefsKey, true));

        MActionRecords.Reset();
        Assert.False(Preferences.HasKey(MActionRecords.PrefsKey));
        // Reset removes the stored text but leaves the counts in memory.
        Assert.Equal(3, MActionRecords.GetCount(Act.Login, null));
    }

    [Theory]
    [InlineData("explicit save", 3)]
    [InlineData("frame 500", 3)]
    [InlineData("no save", 0)]
    public void Counts_survive_a_restart_only_when_they_were_saved(string save, int expected)
    {
        MActionRecords.AddCount(Act.Login, 3);
        if (save == "explicit save")
        {
            MActionRecords.Save();
        }
        // One frame short of the interval must not trigger the periodic save, so the "no save"
        // case loses its 3 counts on restart.
        _engine.Step(save == "frame 500" ? MActionRecords.SaveEveryFrames : MActionRecords.SaveEveryFrames - 1);

        Restart();

        Assert.Equal(expected, MActionRecords.GetCount(Act.Login, null));
    }

    [Fact]
    public void A_stored_text_entry_that_does_not_parse_is_skipped_with_a_warning()
    {
        // Three entries are bad: "broken" has no colon, "Guide-2:x" has no number, and ":5" has no
        // name. The entries around them must still load.
        ActionRecordsPrefs().SetKey(MActionRecords.PrefsKey, "Login:3|broken|Guide-2:x|:5|Guide:4", true);
        Restart();
        // The stored text is parsed at the first GetCount, not during the restart, so a capture
        // opened here still sees the warnings.
        using var log = new LogCapture();

        Assert.Equal(3, MActionRecords.GetCount(Act.Login, null));
        Assert.Equal(4, MActionRecords.GetCount(Act.Guide, null));
        Assert.Equal(0, MActionRecords.GetCount(Act.Guide, "2"));
        Assert.Equal(3, log.Messages(LogType.Warning).Count(m => m.Contains("Skipped the stored entry", StringComparison.Ordinal)));
    }

    [Fact]
    public void Listeners_run_in_turn_each_waiting_for_the_one_before()
    {
        Action? finishFirstCallback = null;
        MActionRecords.AddListener(Act.Guide, "1", (_, _, _) => TwoFrames("first generator"));
        MActionRecords.AddListener(Act.Guide, "1", (_, _, _) =>
        {
            _log.Add("empty generator");
            return null;
        });
        MActionRecords.AddListener(Act.Guide, "1", (_, _, _) => TwoFrames("last generator"));
        MActionRecords.AddListener(Act.Guide, "1", (_, _, _, next) =>
        {
            _log.Add("first callback");
            // Keeping next without calling it holds the sequence at this callback.
            finishFirstCallback = next;
        });
        MActionRecords.AddListener(Act.Guide, "1", (_, _, _, next) =>
        {
            _log.Add("last callback");
            next();
        });

        MActionRecords.Mark(Act.Guide, "1");
        Assert.Equal(["first generator start"], _log);
        // The generator yields twice, so it ends on the second step. The null generator and the
        // start of the last one follow in that same frame.
        _engine.Step(2);
        Assert.Equal(["first generator start", "first generator end", "empty generator", "last generator start"], _log);
        // More steps than the last generator needs, yet "last callback" doesn't appear, because
        // next hasn't been called.
        _engine.Step(4);
        Assert.Equal("first callback", _log[^1]);

        finishFirstCallback!();
        _engine.Step();
        Assert.Equal("last callback", _log[^1]);
    }

    [Fact]
    public void Generators_are_taken_when_a_trigger_starts_and_callbacks_once_the_generators_have_run()
    {
        MActionRecords.GenSequenceDelegate removed = (_, _, count) =>
        {
            _log.Add("removed " + count);
            return null;
        };
        MActionRecords.AddListener(Act.Login, (_, _, count) =>
        {
            _log.Add("first " + count);
            // The generators for this trigger were already taken, so removed still runs for count
            // 1 and is gone only for count 2.
            MActionRecords.UnBind(Act.Login, null, removed);
            if (count == 1)
            {
                // Callbacks are taken after the generators have run, so one added here is called
                // in the same trigger. The check on count keeps the second mark from adding
                // another.
                MActionRecords.AddListener(Act.Login, (_, _, c, next) =>
                {
                    _log.Add("added " + c);
                    next();
                });
            }
            return null;
        });
        MActionRecords.AddListener(Act.Login, removed);

        MActionRecords.Mark(Act.Login, null);
        MActionRecords.Mark(Act.Login, null);

        Assert.Equal(["first 1", "removed 1", "added 1", "first 2", "added 2"], _log);
    }

    [Fact]
    public void Absent_listeners_are_refused_and_listeners_can_be_unbound()
    {
        using var log = new LogCapture();
        // The cast chooses the overload, since a bare null would fit both delegate types.
        MActionRecords.AddListener(Act.Login, (MActionRecords.WaitCallbackDelegate)null!);
        MActionRecords.AddListener(Act.Login, (MActionRecords.GenSequenceDelegate)null!);
        Assert.Equal(0, MActionRecords.GetDelegateCount(Act.Login, null));
        var errors = log.Messages(LogType.Error).ToList();
        Assert.Contains(errors, e => e.Contains("[AddListener]waitCallback Cannnot null!", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("[AddListener]emGentor Cannnot null!", StringComparison.Ordinal));

        MActionRecords.WaitCallbackDelegate callback = (_, _, _, next) => next();
        MActionRecords.AddListener(Act.Login, "", callback);
        MActionRecords.AddListener(Act.Login, callback);
        // An empty and a null sub type share one key, and the same delegate bound twice counts
        // once, so a single UnBind clears it.
        Assert.Equal(1, MActionRecords.GetDelegateCount(Act.Login, null));
        MActionRecords.UnBind(Act.Login, null, callback);
        Assert.Equal(0, MActionRecords.GetDelegateCount(Act.Login, null));
    }

    /// <summary>
    /// An argument of -1 reaches the listeners without a sub type, while 7 reaches those under "7".
    /// The argument is also passed on as their count.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(7, "7")]
    public void Event_triggers_without_counting(int extraArg, string? subType)
    {
        MActionRecords.AddListener(Act.Guide, subType, (_, _, count) =>
        {
            _log.Add("count " + count);
            return null;
        });

        MActionRecords.Event(Act.Guide, extraArg);

        Assert.Equal(["count " + extraArg], _log);
        Assert.Equal(0, MActionRecords.GetCount(Act.Guide, subType));
    }

    [Fact]
    public void After_quit_no_instance_is_made_and_only_Event_stays_silent()
    {
        Restart();
        _engine.Loop.Quit();
        using var log = new LogCapture();

        Assert.Null(MActionRecords.Instance);
        Assert.Contains(log.Messages(LogType.Error), e => e.Contains("[错误埋点]Error Instance Action Recods!  请查看堆栈, 尽快修复！！！", StringComparison.Ordinal));
        // Event returns quietly without an instance, whereas Mark throws.
        MActionRecords.Event(Act.Login, 1);
        Assert.Throws<InvalidOperationException>(() => MActionRecords.Mark(Act.Login, null));
    }

    /// <summary>
    /// Uses the secret setting of MActionRecords itself; with another secret the test couldn't read
    /// or prepare its stored text.
    /// </summary>
    private static MPrefs ActionRecordsPrefs() => new(MPrefs.SecretFromSettings(MActionRecords.PrefsSecretSetting));

    private TestEngine Start()
    {
        var engine = new TestEngine(_dataDirectory);
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
        AppEngine.New(new SceneObject("Game"), []);
        return engine;
    }

    /// <summary>
    /// Only what was stored in the data folder passes from the old engine to the new one.
    /// </summary>
    private void Restart()
    {
        _engine.Dispose();
        _engine = Start();
    }

    private IEnumerator TwoFrames(string name)
    {
        _log.Add(name + " start");
        yield return null;
        yield return null;
        _log.Add(name + " end");
    }
}
