using Engine.Loop;

namespace Mirel;

/// <summary>Unscaled time: unaffected by the time scale.</summary>
public static class RealTime
{
    public static float time => Time.unscaledTime;

    public static float deltaTime => Time.unscaledDeltaTime;
}
