/*
 * Checks what game code sees of keys, buttons, pointer, wheel and typed text from one frame to the
 * next. The tests script the device between steps, and a Sampler component reads the input state
 * in its Update and appends it to lists. Entry n of a list is therefore what frame n saw, and a
 * test compares whole lists.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.Input;
using EngineInput = Engine.Input.Input;

namespace Engine.Tests.Input;

/// <summary>
/// Inside this namespace the bare name Input means the namespace, which is why the input class is
/// reached through the alias EngineInput.
/// </summary>
public sealed class InputTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Sampler _sampler;

    public InputTests() => _sampler = new SceneObject("Sampler").AddComponent<Sampler>();

    public void Dispose() => _engine.Dispose();

    private ScriptedInput Device => (ScriptedInput)_engine.Loop.Backends.Input;

    [Fact]
    public void Keys_and_buttons_are_held_pressed_on_their_first_frame_and_released_on_the_frame_after()
    {
        Device.Press(KeyCode.A);
        Device.Press(KeyCode.Mouse1);
        _engine.Step();
        _engine.Step();
        Device.Release(KeyCode.A);
        Device.Release(KeyCode.Mouse1);
        _engine.Step();
        _engine.Step();

        Assert.Equal(["held down", "held", "up", "none"], _sampler.KeyFrames);
        Assert.Equal(["held down", "held", "up", "none"], _sampler.ButtonFrames);
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.GetMouseButton(3));
    }

    [Fact]
    public void Taps_between_two_frames_are_each_seen_as_a_frame_held_and_a_frame_released()
    {
        Device.Tap(KeyCode.A);
        Device.Tap(KeyCode.A);
        Device.Tap(KeyCode.Mouse1);
        _engine.Step();
        _engine.Step();
        _engine.Step();
        _engine.Step();
        _engine.Step();

        // Two taps need four frames, since each is spread over a frame held and a frame released.
        // The single mouse tap is over after two and does not wait for the key.
        Assert.Equal(["held down", "up", "held down", "up", "none"], _sampler.KeyFrames);
        Assert.Equal(["held down", "up", "none", "none", "none"], _sampler.ButtonFrames);
    }

    [Fact]
    public void The_pointer_is_reported_from_the_bottom_left_with_the_wheel_and_this_frames_typing()
    {
        Device.PointerPosition = new Vector2(100f, 20f);
        Device.ScrollDelta = new Vector2(0f, -1f);
        Device.Type("麻将");
        Device.Type("!");
        _engine.Step();
        Device.ScrollDelta = Vector2.Zero;
        _engine.Step();

        // The device counts y from the top and the engine from the bottom: 720 - 20 = 700.
        Assert.Equal(new Vector3(100f, 700f, 0f), _sampler.Pointers[0]);
        Assert.Equal([new Vector2(0f, -1f), Vector2.Zero], _sampler.Wheels);
        // Both pieces typed before the first step are joined in order, and the second frame starts
        // with empty text.
        Assert.Equal(["麻将!", string.Empty], _sampler.Typed);
    }

    private sealed class Sampler : Behaviour
    {
        public List<string> KeyFrames { get; } = [];

        public List<string> ButtonFrames { get; } = [];

        public List<Vector3> Pointers { get; } = [];

        public List<Vector2> Wheels { get; } = [];

        public List<string> Typed { get; } = [];

        protected internal override void Update()
        {
            KeyFrames.Add(Describe(EngineInput.GetKey(KeyCode.A), EngineInput.GetKeyDown(KeyCode.A), EngineInput.GetKeyUp(KeyCode.A)));
            ButtonFrames.Add(Describe(EngineInput.GetMouseButton(1), EngineInput.GetMouseButtonDown(1), EngineInput.GetMouseButtonUp(1)));
            Pointers.Add(EngineInput.mousePosition);
            Wheels.Add(EngineInput.mouseScrollDelta);
            Typed.Add(EngineInput.inputString);
        }

        /// <summary>
        /// Being held is tested first, so "up" is reported only for a key that is no longer held.
        /// </summary>
        private static string Describe(bool held, bool down, bool up) =>
            held ? (down ? "held down" : "held") : up ? "up" : "none";
    }
}
