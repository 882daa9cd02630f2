/*
 * Turns engine callbacks into text entries of the form label, dot, callback name, so tests can
 * compare call order as a list of strings. Several recorders may share one list, and the label
 * tells them apart.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Writes every callback it receives, tagged with its own label, to a shared log.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a list of its own, so entries written before a test assigns the shared one are not
    /// seen there.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "r";

    /// <summary>Adds a recorder so that its Awake and OnEnable are logged too.</summary>
    public static T Add<T>(SceneObject obj, List<string> log, string label)
        where T : Recorder, new()
    {
        var wasActive = obj.ActiveSelf;
        // AddComponent on an active object would run Awake at once, before the log and label are
        // set. The object is switched off first, then returned to its earlier state, so an
        // inactive one stays inactive and wakes later.
        obj.SetActive(false);
        var recorder = obj.AddComponent<T>();
        recorder.Log = log;
        recorder.Label = label;
        obj.SetActive(wasActive);
        return recorder;
    }

    protected internal override void Awake() => Log.Add(Label + ".Awake");

    protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");

    protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");

    protected internal override void Start() => Log.Add(Label + ".Start");

    protected internal override void Update() => Log.Add(Label + ".Update");

    protected internal override void LateUpdate() => Log.Add(Label + ".LateUpdate");

    protected internal override void FixedUpdate() => Log.Add(Label + ".FixedUpdate");

    protected internal override void OnGUI() => Log.Add(Label + ".OnGUI");

    protected internal override void OnDestroy() => Log.Add(Label + ".OnDestroy");

    protected internal override void OnApplicationQuit() => Log.Add(Label + ".OnApplicationQuit");

    protected internal override void OnApplicationPause(bool paused) => Log.Add(Label + ".OnApplicationPause(" + paused + ")");
}
