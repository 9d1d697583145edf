using System.Numerics;
using Lumora.Engine.Events;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The map's scrolling list: a fixed set of boxes laid out in a row, <see cref="boxDistance"/>
/// apart, showing the cards of <see cref="listBank"/> around the one in the middle (the centred
/// card). It follows a drag and the mouse wheel (one card per notch), and after a drag it settles
/// on the nearest card. A box's content is drawn again only when it starts to show another card.
/// <para>While the component is disabled it ignores drags and the wheel.</para>
/// </summary>
public sealed class CustomCircularScrollingList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<MapElementListBox?> boxes = new();
    public HouseListBank? listBank;

    /// <summary>Canvas units between the centres of two neighbouring cards.</summary>
    public float boxDistance = 600f;

    /// <summary>How fast the list settles on its target, per second.</summary>
    public float settleSpeed = 10f;

    /// <summary>Raised once <see cref="Init"/> has laid the list out.</summary>
    public CallList onInitialized = new();

    /// <summary>Raised while the list is dragged or wheeled.</summary>
    public CallList onDragged = new();

    /// <summary>Raised when another card becomes the centred one.</summary>
    public CallList onCenteredChanged = new();

    private readonly List<int> shownItems = new();
    private float position;
    private float target;
    private bool dragging;
    private Vector2 dragStart;
    private float dragStartPosition;
    private bool redrawing;
    private bool redrawAgain;
    private int centered = -1;

    /// <summary>The boxes as map boxes.</summary>
    public List<MapElementListBox?> MapElementListBoxes => boxes;

    /// <summary>The card index at the middle, possibly between two cards while moving.</summary>
    public float Position => position;

    /// <summary>The index of the card nearest the middle.</summary>
    public int CenteredIndex => Math.Clamp((int)MathF.Round(position), 0, Math.Max(0, Length - 1));

    /// <summary>The box showing the centred card, or none.</summary>
    public MapElementListBox? CenteredBox
    {
        get
        {
            var index = CenteredIndex;
            for (var k = 0; k < boxes.Count && k < shownItems.Count; k++)
                if (shownItems[k] == index) return boxes[k];
            return null;
        }
    }

    /// <summary>Where the centred card sits from the middle, in canvas units (right is positive).</summary>
    public float CenteredOffset => (CenteredIndex - position) * boxDistance;

    private int Length => listBank?.GetListLength() ?? 0;

    /// <summary>Lays the list out at its first card and raises <see cref="onInitialized"/>.</summary>
    public void Init()
    {
        position = target = 0;
        Forget();
        Layout();
        onInitialized.Invoke();
    }

    /// <summary>Jumps to card <paramref name="index"/> and draws every box again.</summary>
    public void Refresh(int index)
    {
        position = target = Clamp(index);
        Forget();
        Layout();
    }

    /// <summary>
    /// Moves towards centring card <paramref name="index"/> and stops <paramref name="offset"/>
    /// canvas units early (a negative offset leaves the card right of the middle, so the card before
    /// it shows as well).
    /// </summary>
    public void MoveTo(int index, float offset)
    {
        target = Clamp(index) + (boxDistance > 0 ? offset / boxDistance : 0);
    }

    /// <summary>Draws the shown boxes again (a house just opened). Safe to call while a box is being drawn.</summary>
    public void RefreshShown()
    {
        if (redrawing)
        {
            redrawAgain = true;
            return;
        }
        Forget();
        Layout();
    }

    /// <summary>Deselects every card and marks card <paramref name="id"/> as the selected one.</summary>
    public void DeselectAllCards(int id)
    {
        foreach (var box in boxes)
            if (box is not null && box.houseCard.IsAlive()) box.houseCard!.DeselectCard();
        if (listBank is null) return;
        for (var i = 0; i < listBank.GetListLength(); i++)
            listBank.GetListContent(i)!.IsSelectedCard = i == id;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Local(eventData.PressPosition, out dragStart)) return;
        dragging = true;
        dragStartPosition = position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || boxDistance <= 0 || !Local(eventData.Position, out var local)) return;
        // A little past either end, so the player feels the edge.
        position = Math.Clamp(dragStartPosition - (local.X - dragStart.X) / boxDistance, -0.3f, Math.Max(0, Length - 1) + 0.3f);
        target = position;
        Layout();
        onDragged.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        target = Clamp((int)MathF.Round(position));
    }

    protected override void OnDisable() => dragging = false;

    protected override void Update()
    {
        var app = Application;
        if (app is null) return;
        var wheel = app.Input.MouseWheelDelta;
        if (wheel != 0 && !dragging && Local(app.Input.PointerPosition, out var local) && RectTransform.Of(SceneObject).ContainsLocalPoint(local))
        {
            // Turning the wheel away from the player goes back towards the first card.
            target = Clamp((int)MathF.Round(target) - Math.Sign(wheel));
            onDragged.Invoke();
        }
        if (dragging || position == target) return;
        var step = 1f - MathF.Exp(-settleSpeed * app.Time.UnscaledDeltaTime);
        position += (target - position) * step;
        if (MathF.Abs(target - position) < 0.002f) position = target;
        Layout();
    }

    private int Clamp(int index) => Math.Clamp(index, 0, Math.Max(0, Length - 1));

    private bool Local(Vector2 screen, out Vector2 local)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        return RectTransform.Of(SceneObject).ScreenToLocalPoint(screen, canvas?.EffectiveCamera, out local);
    }

    private void Forget()
    {
        for (var k = 0; k < shownItems.Count; k++) shownItems[k] = -1;
    }

    private void Layout()
    {
        while (shownItems.Count < boxes.Count) shownItems.Add(-1);
        var length = Length;
        var first = (int)MathF.Floor(position) - (boxes.Count - 1) / 2;
        redrawing = true;
        try
        {
            do
            {
                redrawAgain = false;
                for (var k = 0; k < boxes.Count; k++)
                {
                    if (boxes[k] is not { } box || !box.IsAlive()) continue;
                    var item = first + k;
                    if (item < 0 || item >= length)
                    {
                        if (shownItems[k] != -1 || box.SceneObject.ActiveSelf) box.Clear();
                        shownItems[k] = -1;
                        continue;
                    }
                    RectTransform.Of(box.SceneObject).AnchoredPosition = new Vector2((item - position) * boxDistance, 0);
                    if (shownItems[k] == item) continue;
                    shownItems[k] = item;
                    box.SceneObject.SetActive(true);
                    box.UpdateDisplayContent(listBank!.GetListContent(item)!);
                }
                if (redrawAgain) Forget();
            }
            while (redrawAgain);
        }
        finally
        {
            redrawing = false;
        }
        var now = CenteredIndex;
        if (now == centered) return;
        centered = now;
        onCenteredChanged.Invoke();
    }
}
