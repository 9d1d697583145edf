namespace Lumora.Game.Story.TypedText;

/// <summary>
/// Reveals a text part by part at a fixed rate, driven by its owner's frame time: each part moves
/// from <see cref="RemainingText"/> to <see cref="Text"/>. The owner calls <see cref="Update(float)"/>
/// every frame and decides when to <see cref="Finish"/> early. Main thread only.
/// </summary>
public abstract class PartialTextWriter
{
    protected PartialTextWriter(float delayPerPart, bool delayOnStart)
    {
        this.delayPerPart = delayPerPart;
        this.delayOnStart = delayOnStart;
    }

    /// <summary>Seconds per part; a writer with 0 reveals nothing until it is finished.</summary>
    public float delayPerPart;

    /// <summary>When set the first part waits a whole <see cref="delayPerPart"/>; else it comes with the first update.</summary>
    public bool delayOnStart;

    /// <summary>Seconds gathered toward the next part.</summary>
    public float timer;

    public bool IsWriting { get; private set; }
    public string SourceText { get; private set; } = "";
    public string Text { get; private set; } = "";
    public string RemainingText { get; private set; } = "";

    public event Action? OnUpdated;
    public event Action? OnFinished;

    /// <summary>How many characters of <see cref="RemainingText"/> the next part takes.</summary>
    public abstract int GetNextTextPartLength();

    public void Start(string? text)
    {
        SourceText = text ?? "";
        Reset();
        IsWriting = true;
    }

    public void Reset()
    {
        Text = "";
        RemainingText = SourceText;
        timer = delayOnStart ? 0 : delayPerPart;
        OnUpdated?.Invoke();
    }

    public void Update(float deltaTime)
    {
        if (!IsWriting) return;
        timer += deltaTime;
        var quotient = delayPerPart > 0 ? timer / delayPerPart : 0;
        var parts = quotient >= int.MaxValue ? int.MaxValue : (int)quotient;
        for (var i = 0; i < parts; i++)
        {
            if (!RevealNextPart())
            {
                Finish();
                return;
            }
            timer -= delayPerPart;
        }
    }

    public void Update() => OnUpdated?.Invoke();

    public void Finish()
    {
        if (!IsWriting) return;
        Text = SourceText;
        IsWriting = false;
        RemainingText = "";
        OnUpdated?.Invoke();
        OnFinished?.Invoke();
    }

    /// <summary>Ends typing where it is, with no event.</summary>
    public void Stop() => IsWriting = false;

    private bool RevealNextPart()
    {
        var length = Math.Min(GetNextTextPartLength(), RemainingText.Length);
        Text += RemainingText[..length];
        RemainingText = RemainingText[length..];
        OnUpdated?.Invoke();
        return RemainingText.Length > 0;
    }
}
