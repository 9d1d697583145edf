using Lumora.Engine.Diagnostics;
using Lumora.Engine.UI;

namespace Lumora.Game.Levels.Screens;

/// <summary>The main goal's result picture: like <see cref="GoalImageControl"/>, with a second number counted beside the happiness.</summary>
public sealed class MainGoalImageControl : GoalImageControl
{
    public Text? countText;

    /// <summary>The second value counted up to.</summary>
    public int _count { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (countText is not null) countText.Value = "0";
    }

    /// <summary>Opens with <paramref name="result"/> = [happiness, count]; a missing value counts to 0.</summary>
    public void OpenImage(int[] result)
    {
        if (result is null || result.Length < 2) Log.Warning("[Goals] A main goal result needs happiness and count; the missing ones count to 0");
        _count = result is { Length: > 1 } ? result[1] : 0;
        OpenImage(result is { Length: > 0 } ? result[0] : 0);
    }

    protected override void ShowCount(float progress)
    {
        base.ShowCount(progress);
        if (countText is not null) countText.Value = Counted(_count, progress);
    }
}
