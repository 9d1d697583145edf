using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>
/// Who a press belongs to: what was on the screen when the player pressed, and one reader only.
/// Clicks here are a press and a release fed into one frame, as a quick mouse click in the window
/// arrives.
/// </summary>
public class PressOwnerTests
{
    private static readonly Vector2 At = new(100, 100);

    // Opens the panel at the beginning of the frame after it was added, before any update of it.
    private sealed class Opener : Component
    {
        public SceneObject? Panel;

        protected internal override void Start() => Panel!.SetActive(true);
    }

    private sealed class Layer : Component, ITapAnywhereLayer
    {
        public int Order;
        public bool Wants = true;
        public int Taps;

        int ITapAnywhereLayer.SortingOrder => Order;

        bool ITapAnywhereLayer.WantsTap => Wants;

        void ITapAnywhereLayer.Tapped()
        {
            Taps++;
            Wants = false;
        }
    }

    // Takes the pointer's press from its update, which runs after the UI's.
    private sealed class LateTaker : Component
    {
        public bool Took;

        protected internal override void Update() => Took |= Application!.Input.TakePointerDown();
    }

    private static void QuickClick(UIFixture ui, Vector2 p)
    {
        ui.Host.Input.SetPointer(true, p);
        ui.Host.Input.SetPointer(false, p);
        ui.Host.Step();
    }

    private static (SceneObject Panel, Func<int> Clicks) HiddenPanelWithButton(UIFixture ui, int order = 10)
    {
        var canvas = ui.CreateCanvas("Popup", order);
        var panel = ui.ImageAt("Buy", canvas.SceneObject, 0, 0, 300, 300).SceneObject;
        var clicks = 0;
        panel.AddComponent<Button>().Clicked += () => clicks++;
        canvas.SceneObject.SetActive(false);
        return (canvas.SceneObject, () => clicks);
    }

    [Theory]
    // frames behind (1 headless, 2 in the window), frames the popup was up before the click, clicked
    [InlineData(1, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 5, true)]
    public void APopupTakesOnlyTheClicksMadeWhileItWasOnTheScreen(int framesBehind, int framesUp, bool clicks)
    {
        using var ui = new UIFixture();
        ui.Host.Input.FramesBehind = framesBehind;
        var (panel, count) = HiddenPanelWithButton(ui);
        ui.Host.Step();
        panel.SetActive(true);
        for (var i = 0; i < framesUp; i++) ui.Host.Step();
        QuickClick(ui, At);
        Assert.Equal(clicks ? 1 : 0, count());
        // A later click is the popup's.
        QuickClick(ui, At);
        Assert.Equal(clicks ? 2 : 1, count());
    }

    [Fact]
    public void APopupOpenedInTheFrameOfTheClickDoesNotTakeItNorLetItThrough()
    {
        using var ui = new UIFixture();
        var below = 0;
        ui.ImageAt("House", null, 0, 0, 400, 400).SceneObject.AddComponent<Button>().Clicked += () => below++;
        var (panel, count) = HiddenPanelWithButton(ui);
        ui.Host.Step();

        ui.Scene.CreateObject("Opener").AddComponent<Opener>().Panel = panel;
        QuickClick(ui, At);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal((0, 0), (count(), below));
        QuickClick(ui, At);
        Assert.Equal((1, 0), (count(), below));
    }

    [Theory]
    // the button's canvas order; the tap-anywhere layer is at 50
    [InlineData(30, false)]
    [InlineData(50, false)]
    [InlineData(53, true)]
    public void ATapAnywhereLayerTakesThePressFromWhatLiesBelowItAndLeavesWhatLiesAbove(int buttonOrder, bool buttonClicks)
    {
        using var ui = new UIFixture();
        var canvas = ui.CreateCanvas("Panel", buttonOrder);
        var clicks = 0;
        ui.ImageAt("Start", canvas.SceneObject, 0, 0, 300, 300).SceneObject.AddComponent<Button>().Clicked += () => clicks++;
        var layer = ui.Scene.CreateObject("Bubble").AddComponent<Layer>();
        layer.Order = 50;
        ui.UI.AddTapAnywhereLayer(layer);
        ui.Host.Step();

        QuickClick(ui, At);
        Assert.Equal(buttonClicks ? 1 : 0, clicks);
        Assert.Equal(buttonClicks ? 0 : 1, layer.Taps);
        // Once the layer no longer wants taps, the button has them.
        layer.Wants = false;
        QuickClick(ui, At);
        Assert.Equal(buttonClicks ? 2 : 1, clicks);
    }

    [Fact]
    public void APressTakenAfterTheUISawItClicksNothingOnRelease()
    {
        using var ui = new UIFixture();
        var clicks = 0;
        ui.ImageAt("Start", null, 0, 0, 300, 300).SceneObject.AddComponent<Button>().Clicked += () => clicks++;
        var taker = ui.Scene.CreateObject("Taker").AddComponent<LateTaker>();
        ui.Host.Step();

        ui.Tap(At);
        Assert.True(taker.Took);
        Assert.Equal(0, clicks);
        Assert.False(ui.Host.Input.TakePointerDown());

        taker.Enabled = false;
        ui.Tap(At);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APressThatReachesNoControlKeepsTheEditedFieldSelected()
    {
        using var ui = new UIFixture();
        var field = ui.ImageAt("Name", null, 400, 400, 300, 80).SceneObject.AddComponent<InputField>();
        var (panel, _) = HiddenPanelWithButton(ui);
        ui.Host.Input.FramesBehind = 2;
        ui.Host.Step();
        field.ActivateInputField();
        panel.SetActive(true);
        QuickClick(ui, At);
        Assert.True(field.IsFocused);
        ui.Host.Step();
        QuickClick(ui, At);
        Assert.False(field.IsFocused);
    }
}
