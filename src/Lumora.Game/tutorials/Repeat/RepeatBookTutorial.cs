/*
 * Holds back the hint for a book need until a countdown ends, then points at the book or, once it
 * is held, at the character with the need.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The book hint: after a grace of <see cref="GraceSeconds"/> once the book is chosen, the book, then the reader.</summary>
public class RepeatBookTutorial : RepeatTutorialBase
{
    public const float GraceSeconds = 5f;

    /// <summary>The grace left, in scaled seconds.</summary>
    public float timer;

    protected override bool IsAppropriateNeedInner(Need need) => need is BookNeed;

    public bool PlayerHaveBook(Book? book) => book is not null && Holds(book);

    protected override IEnumerator JobInner()
    {
        var character = Need?.GetComponent<Character>();
        var need = Need as BookNeed;
        Book? book = null;
        while (!NeedIsOver)
        {
            if (NeedHasStarted)
            {
                // The book is taken once, on the first started pass where requiredObject is a
                // Book, and then kept; the countdown does not begin before that.
                if (book is null)
                {
                    book = need?.requiredObject as Book;
                    if (book is not null) timer = GraceSeconds;
                }
                if (book is not null)
                {
                    // Time runs off only on passes where the need has started, and the pass that
                    // uses up the timer does not point yet: at 0.5 s a frame, ten passes take 5 to
                    // 0 and the eleventh points.
                    if (timer > 0f) timer -= Time.DeltaTime;
                    else
                    {
                        if (PlayerHaveBook(book)) Point(character, 0.75f, 1.19f);
                        else Point(book, 0f, 0.15f);
                        if (NeedIsOver) break;
                        yield return null;
                    }
                }
            }
            else ClearTarget();
            yield return null;
        }
    }
}
