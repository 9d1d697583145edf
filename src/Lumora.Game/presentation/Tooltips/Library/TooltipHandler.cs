using Lumora.Engine.Cameras;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>Hands the tooltip service its parent rectangle and UI camera when created.</summary>
public sealed class TooltipHandler : Component
{
    public RectTransform? tooltipParentContainer;

    public Camera? customUICamera;

    protected override void Awake()
    {
        Tooltips.SetParent(tooltipParentContainer);
        Tooltips.SetUICamera(customUICamera);
    }
}
