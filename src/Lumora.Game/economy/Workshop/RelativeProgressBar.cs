using System.Globalization;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// One comparison bar of the journal's item view: the current level's value filled, the next
/// level's as a preview behind it, and both values as text.
/// </summary>
public sealed class RelativeProgressBar : Component
{
    /// <summary>How the current value's text is laid out.</summary>
    public enum ProgressBarStateType
    {
        Full = 0,
        NotFull = 1,
    }

    public static readonly Vector2 defaultPositionForLblVal = new(-15, 0);
    public static readonly Vector2 defaultPivotForLblVal = new(1, 0.5f);
    public static readonly Vector2 centerXPivotForLblVal = new(0.5f, 0.5f);

    /// <summary>Fill of the next level (the preview).</summary>
    public Image? bar1;

    /// <summary>Fill of the current level.</summary>
    public Image? bar2;

    public Text? lblDiff, lblVal;

    /// <summary>Localization key of a format text in which "%%" stands for the number; empty: the bare number.</summary>
    public string fix = string.Empty;

    public SceneObject? arrowIcon;

    /// <summary>
    /// Shows <paramref name="curr"/> against <paramref name="next"/> at level <paramref name="step"/>
    /// of <paramref name="numsteps"/>; at the last level only the current value, on a full bar
    /// (<paramref name="rise"/>: the values grow level by level).
    /// </summary>
    public void Apply(float curr, float next, int step, int numsteps, bool rise)
    {
        Show(lblDiff, true);
        Show(bar1, true);
        Show(bar2, true);
        if (numsteps <= 0) numsteps = 1;
        if (step < numsteps - 1)
        {
            if (curr < next)
            {
                Fill(bar1, (step + 2f) / numsteps);
                Fill(bar2, (step + 1f) / numsteps);
            }
            else
            {
                Fill(bar1, (float)(numsteps - step) / numsteps);
                Fill(bar2, (numsteps - step - 1f) / numsteps);
            }
            Layout(ProgressBarStateType.NotFull);
        }
        else
        {
            // The top level fills its bar whichever way the values run: counted as the lower
            // levels count, a falling value (a shorter cooking time) came to nothing filled,
            // and the best level showed an empty bar.
            Fill(bar2, 1f);
            Show(bar1, false);
            Show(lblDiff, false);
            Layout(ProgressBarStateType.Full);
        }
        if (lblDiff.IsAlive()) lblDiff!.Value = GetStringForDifferentText(next);
        if (lblVal.IsAlive()) lblVal!.Value = GetStringForCurrentText(curr);
    }

    /// <summary>The whole part of |v| (cut), in the format text when there is one.</summary>
    public string GetStringForDifferentText(float v) => Format(((long)MathF.Abs(v)).ToString(CultureInfo.InvariantCulture));

    /// <summary>v to the tenth (a half to the even neighbour), in the format text when there is one.</summary>
    public string GetStringForCurrentText(float v)
    {
        // Through decimal: 2.35f is 2.3499999 as a double, but the player reads 2.35.
        var rounded = (double)(Math.Round((decimal)v * 10m, MidpointRounding.ToEven) / 10m);
        return Format(rounded.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Lays the value text out for a level with a next value or for the last level.</summary>
    public void Layout(ProgressBarStateType progressBarStateType)
    {
        var rect = lblVal.IsAlive() ? lblVal!.GetComponent<RectTransform>() : null;
        switch (progressBarStateType)
        {
            case ProgressBarStateType.NotFull:
                if (lblVal.IsAlive()) lblVal!.Alignment = TextAnchor.MiddleRight;
                if (rect is not null)
                {
                    rect.Pivot = defaultPivotForLblVal;
                    rect.AnchoredPosition = defaultPositionForLblVal;
                }
                if (arrowIcon.IsAlive()) arrowIcon!.SetActive(true);
                break;
            case ProgressBarStateType.Full:
                if (lblVal.IsAlive()) lblVal!.Alignment = TextAnchor.MiddleCenter;
                if (rect is not null)
                {
                    rect.Pivot = centerXPivotForLblVal;
                    rect.AnchoredPosition = Vector2.Zero;
                }
                if (arrowIcon.IsAlive()) arrowIcon!.SetActive(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(progressBarStateType), progressBarStateType, "no such layout of the value text");
        }
    }

    private string Format(string number)
    {
        if (string.IsNullOrEmpty(fix)) return number;
        return (Localizer.GetString(fix, "%%") ?? "%%").Replace("%%", number, StringComparison.Ordinal);
    }

    private static void Fill(Image? image, float amount)
    {
        if (image.IsAlive()) image!.FillAmount = Math.Clamp(amount, 0f, 1f);
    }

    private static void Show(Component? part, bool shown)
    {
        if (part.IsAlive()) part!.SceneObject.SetActive(shown);
    }
}
