/*
 * Checks that UIColorShine switches itself off with a warning when it lacks a graphic or a usable
 * shader, and otherwise gives its Image a material of its own until it is disabled. Scenes come
 * from ScreenFixture, and each warning test opens a LogCapture before the component can log. Where
 * a panel is used, it is deactivated while components and fields are set up, because activation is
 * the moment the shine examines them.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Animation;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tests.Presentation.Widgets;

public class ShineTests
{
    [Fact]
    public void WithoutAGraphicTheShineWarnsAndDisablesItself()
    {
        using var screen = new ScreenFixture();
        using var log = new LogCapture();
        var shine = screen.Scene.CreateObject("Bare").AddComponent<UIColorShine>();

        Assert.False(shine.Enabled);
        Assert.Contains("'UIColorShine' without UISpriteRenderer, disabled.", log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, "Failed to load 'Shader', UIColorShine disabled.")]
    [InlineData(true, "Shader 'Shader' not supported, UIColorShine disabled.")]
    public void WithoutAShaderThePlatformCanDrawTheShineWarnsAndDisablesItself(bool hasShader, string warning)
    {
        using var screen = new ScreenFixture();
        using var log = new LogCapture();
        var o = screen.Panel("Button", 0, 0, 100, 100);
        o.SetActive(false);
        var shine = o.AddComponent<UIColorShine>();
        // With hasShader false, m_Shader keeps its default and the load failure is reported; with
        // true, a shader exists but refuses the platform.
        if (hasShader) shine.m_Shader = new UIShader { isSupported = false };
        o.SetActive(true);

        Assert.False(shine.Enabled);
        Assert.Contains(warning, log.Messages(LogLevel.Warning));
        Assert.Null(UIMaterial.Of(o.GetComponent<Image>()!));
    }

    [Fact]
    public void TheShineGivesItsGraphicAMaterialWithTheBandAndTakesItOffWhenDisabled()
    {
        using var screen = new ScreenFixture();
        var o = screen.Panel("Button", 0, 0, 100, 100);
        var image = o.GetComponent<Image>()!;
        // The keyword and red colour set here must carry over to the shine's material, where the
        // keyword shows up as PixelSnap 1.
        var old = new UIMaterial(null) { Name = "Custom" };
        old.EnableKeyword("PIXELSNAP_ON");
        old.SetColor("_Color", new Lumora.Engine.Rendering.Color(1, 0, 0));
        UIMaterial.Set(image, old);
        o.SetActive(false);
        var shine = o.AddComponent<UIColorShine>();
        shine.m_Shader = new UIShader();
        var animation = o.AddComponent<ShineAnimation>();
        animation.animCurve = AnimationCurve.Linear(0, 0, 1, 1);
        o.SetActive(true);
        screen.Host.Step(3);

        var material = UIMaterial.Of(image)!;
        Assert.Equal("UISprite/UIColorShine", material.Name);
        Assert.Equal(1f, material.GetFloat("PixelSnap"));
        Assert.Equal(new Lumora.Engine.Rendering.Color(1, 0, 0), material.GetColor("_Color"));
        Assert.Equal(0.01f, material.GetFloat("_ShineWidth"));
        Assert.Equal(0.3f, material.GetFloat("_EmissionGain"));
        // The band follows the curve (written into the material by the next frame).
        Assert.Equal(animation.t, shine.shinePosition, 4);
        // The material can hold an earlier frame's position, so only a range fits: at least 0.01
        // shows the band has moved, and the rising curve caps it at the current t.
        Assert.InRange(material.GetFloat("_ShineLocation"), 0.01f, animation.t);

        shine.Enabled = false;
        // Disabling leaves no material at all; the Custom one set earlier does not come back.
        Assert.Null(UIMaterial.Of(image));
    }
}
