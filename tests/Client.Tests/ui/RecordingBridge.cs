using Engine.Core;
using Mirel;

namespace Client.Tests.Ui;

/// <summary>A window bridge whose controllers (a <see cref="WinBeta"/> for "Beta"), and the module's three callbacks, write every hook call into <see cref="Calls"/>.</summary>
internal sealed class RecordingBridge : WidgetBridgeBase
{
    public List<string> Calls { get; } = [];

    public override WidgetController CreateUIController(SceneObject uiObj, string uiTemplateName)
    {
        RecordingController controller = uiTemplateName == "Beta" ? AddController<WinBeta>(uiObj) : AddController<RecordingController>(uiObj);
        controller.Record = Calls.Add;
        return controller;
    }

    /// <summary>Installs a new bridge on the module and hooks the module's callbacks.</summary>
    public static RecordingBridge Install(WidgetModule module)
    {
        var bridge = new RecordingBridge();
        bridge.InitBridge();
        module.UiBridge = bridge;
        WidgetModule.OnInitEvent = c => bridge.Calls.Add("OnInitEvent " + c.UIName);
        WidgetModule.OnOpenEvent = c => bridge.Calls.Add("OnOpenEvent " + c.UIName);
        WidgetModule.OnCloseEvent = c => bridge.Calls.Add("OnCloseEvent " + c.UIName);
        return bridge;
    }
}

internal class RecordingController : WidgetController
{
    // A field of a delegate: copies of the window (dynamic windows) share it.
    public Action<string> Record = _ => { };

    public override void OnInit() => Record("OnInit " + UIName);

    public override void OnOpen(object?[] args) => Record($"OnOpen {UIName} [{string.Join(",", args)}]");

    public override void OnClose() => Record("OnClose " + UIName);
}

/// <summary>The controller of "Beta": the typed forms of the module name a window by its controller type less its first three characters.</summary>
internal sealed class WinBeta : RecordingController;
