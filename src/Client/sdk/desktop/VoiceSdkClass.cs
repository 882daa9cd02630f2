namespace Mirel.NativeSide;

/// <summary>The voice SDK's manager class: "getInstance" hands out its one service.</summary>
internal sealed class VoiceSdkClass : IJavaClass
{
    private readonly VoiceMessageService _service = new();

    public object? CallStatic(string methodName, params object?[] args) => methodName switch
    {
        "getInstance" => _service,
        _ => throw new MissingMethodException(TellamSdk.AndroidInterface.ManagerClassName, methodName),
    };
}
