using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Loop;
using Engine.Platform;
using Frame.Game.Utility;

namespace Mirel;

/// <summary>
/// Counts named user actions, keeps the counts in the encrypted preference "ActionRecords" across
/// runs and triggers listeners when an action is recorded. An action is an enumeration value and
/// an optional sub-type; its key is the value's name, or "{name}-{subType}" when the sub-type is
/// not empty. Counts are saved by <see cref="Save"/>, and on frames whose number is a multiple of
/// <see cref="SaveEveryFrames"/> while they have changed. The component lives on the scene object
/// "__ActionRecorder__", kept across scene loads. Main thread.
/// </summary>
public sealed partial class MActionRecords : Behaviour
{
    public const string ObjectName = "__ActionRecorder__";

    /// <summary>The preference holding the counts.</summary>
    public const string PrefsKey = "ActionRecords";

    /// <summary>Setting of section "Mirel.Secrets": the 64-bit secret of the action records' preference store.</summary>
    public const string PrefsSecretSetting = "ActionRecordsPrefsSecret";

    public const int SaveEveryFrames = 500;

    private readonly Dictionary<string, int> _records = [];
    private bool _isDirty;

    /// <summary>The preference store of the action records, with a secret used for nothing else.</summary>
    public MPrefs Prefs { get; } = new(MPrefs.SecretFromSettings(PrefsSecretSetting));

    /// <summary>
    /// The component, created and loaded on first use. While the application is not playing, or
    /// once it has begun to quit, none is created: the error is logged with the call stack and
    /// null returned.
    /// </summary>
    public static MActionRecords? Instance
    {
        get
        {
            if (EngineLoop.CurrentOrNull?.Services.TryGet(out MActionRecords? live) == true)
            {
                return live;
            }
            if (!Application.isPlaying)
            {
                Log.Error("[错误埋点]Error Instance Action Recods!  请查看堆栈, 尽快修复！！！\n{0}", new StackTrace(1, true));
                return null;
            }
            return EngineLoop.Current.Services.GetOrAdd(static () =>
            {
                var created = KeptComponent.Create<MActionRecords>(ObjectName);
                created.Init();
                return created;
            });
        }
    }

    public static string MakeKey(Enum type, string? subType)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = string.IsNullOrEmpty(subType) ? type.ToString() : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", type, subType);
        if (key.Contains(ActionRecordsText.EntrySeparator, StringComparison.Ordinal))
        {
            throw new ArgumentException($"An action key cannot hold '{ActionRecordsText.EntrySeparator}': {key}", nameof(subType));
        }
        return key;
    }

    /// <summary>Adds one to the action's count and triggers its listeners with the new count.</summary>
    public static void Mark(Enum type, string? subType) => AddCount(type, subType, 1);

    public static void AddCount(Enum type, int addCount) => AddCount(type, null, addCount);

    /// <summary>Adds <paramref name="addCount"/> to the action's count and triggers its listeners with the new count.</summary>
    public static void AddCount(Enum type, string? subType, int addCount)
    {
        var records = Required();
        var key = MakeKey(type, subType);
        var count = records._records.GetValueOrDefault(key) + addCount;
        records._records[key] = count;
        records._isDirty = true;
        records.Trigger(type, subType, count);
    }

    /// <summary>Triggers the action's listeners with <paramref name="extraArg"/> as the count, changing no count; nothing once the application has quit.</summary>
    public static void Event(Enum type, string? subType, int extraArg)
    {
        if (!Application.isPlaying)
        {
            return;
        }
        Instance?.Trigger(type, subType, extraArg);
    }

    /// <summary>−1: as <see cref="Event(Enum, string?, int)"/> with no sub-type; otherwise the sub-type is <paramref name="extraArg"/> in decimal.</summary>
    public static void Event(Enum type, int extraArg) =>
        Event(type, extraArg == -1 ? null : extraArg.ToString(CultureInfo.InvariantCulture), extraArg);

    /// <summary>The stored count, 0 when none.</summary>
    public static int GetCount(Enum type, string? subType) => Required()._records.GetValueOrDefault(MakeKey(type, subType));

    /// <summary>Writes the counts to the preference and saves it.</summary>
    public static void Save()
    {
        var records = Required();
        records.Prefs.SetKey(PrefsKey, ActionRecordsText.Format(records._records), true);
        records._isDirty = false;
    }

    /// <summary>Empties the stored preference; the counts in memory stay.</summary>
    public static void Reset() => Required().Prefs.SetKey(PrefsKey, string.Empty, true);

    protected override void Update()
    {
        if (_isDirty && Time.frameCount % SaveEveryFrames == 0)
        {
            Save();
        }
    }

    protected override void OnDestroy() => EngineLoop.CurrentOrNull?.Services.Remove(this);

    /// <summary>The component, or an error for the calls that cannot go on without it (after quit).</summary>
    private static MActionRecords Required() =>
        Instance ?? throw new InvalidOperationException("The action records are gone: the application has quit.");

    /// <summary>Loads the counts from the preference (none when it is missing).</summary>
    private void Init() => ActionRecordsText.Parse(Prefs.GetKey(PrefsKey, true), _records);
}
