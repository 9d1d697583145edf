using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// A goal result picture for screens that show a result: <see cref="OpenImage(int)"/> grows it to
/// 110 % in a second, settles it to 100 % in the next, then counts its number up from 0 in a third.
/// </summary>
public class GoalImageControl : Component
{
    /// <summary>How far the picture overshoots while it grows.</summary>
    public const float Overshoot = 1.1f;

    public Text? happyText;

    /// <summary>The value counted up to.</summary>
    public int happy { get; protected set; }

    /// <summary>Counting has begun.</summary>
    public bool _resultScale { get; private set; }

    /// <summary>Counting progress, 0 to 1.</summary>
    public float scaler { get; private set; }

    protected override void Awake()
    {
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        if (happyText is not null) happyText.Value = "0";
    }

    public void OpenImage(int value)
    {
        happy = value;
        StartRoutine(Open());
    }

    protected override void Update()
    {
        if (!_resultScale) return;
        scaler = Math.Min(scaler + Time.DeltaTime, 1f);
        ShowCount(scaler);
    }

    /// <summary>Writes the counted numbers at <paramref name="progress"/>.</summary>
    protected virtual void ShowCount(float progress)
    {
        if (happyText is not null) happyText.Value = Counted(happy, progress);
    }

    protected static string Counted(int value, float progress) => ((int)(value * progress)).ToString(CultureInfo.InvariantCulture);

    private IEnumerator Open()
    {
        var counter = 0f;
        while (counter < 1f)
        {
            counter = Math.Min(counter + Time.DeltaTime, 1f);
            Scale(Overshoot * counter);
            yield return null;
        }
        counter = 0f;
        while (counter < 1f)
        {
            counter = Math.Min(counter + Time.DeltaTime, 1f);
            Scale(Overshoot + (1f - Overshoot) * counter);
            yield return null;
        }
        _resultScale = true;
    }

    private void Scale(float s) => Transform.LocalScale = new Vector3(s, s, 1f);
}
