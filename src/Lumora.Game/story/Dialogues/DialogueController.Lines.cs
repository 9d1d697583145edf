/*
 * Shows a dialogue line, types it out, closes the panel at the dialogue's end and fades the
 * flashback images. A DialogueNode becoming current leads to ShowLine, which fills both speaker
 * slots and starts the Type routine; the graph's end event leads to OnDialogueEnd and the End
 * routine. They cooperate through shared fields: typing is cleared by a tap or by the writer
 * finishing, while showFlashback and newFlashback tell Update which way to fade each frame.
 */
using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Story.DialogueSystem;

namespace Lumora.Game.Story.Dialogues;

public sealed partial class DialogueController
{
    private void ShowLine(DialogueNode line)
    {
        // Also true when the first way out leads to an action, a branch or nothing; Type then
        // hides the arrow once the text is complete.
        var last = line.NextNode(0) is not DialogueNode;
        var delay = 0f;
        if (!appeared)
        {
            SetShow(true);
            appeared = true;
            if (playSound) SFXPlayer.Play(AppearSound, false, false, 1f, 0);
            delay = 1f;
        }
        if (panel.IsAlive()) panel.SetActive(true);
        if (skiper.IsAlive()) skiper.SetActive(true);
        ShowSpeaker(character, characterName, line.character, line.image, line.active1);
        ShowSpeaker(interlocutor, interlocutorName, line.interlocutor, line.image2, line.active2);

        // Two routines would drive the same writer and typing flag, so the earlier one has to stop
        // first.
        if (typingRoutine is { } running) StopRoutine(running);
        var text = Localizer.GetString(line.localizationKey, "");
        if (string.IsNullOrEmpty(text)) text = line.text;
        typingRoutine = StartRoutine(Type(text, delay, last));

        if (line.image3 is { } image3)
        {
            showFlashback = true;
            // A different picture waits in newFlashback until Update has faded the shown one out;
            // an image without a sprite takes the new one directly.
            if (flashback.IsAlive() && flashback.Sprite is { } shown && !ReferenceEquals(shown, image3)) newFlashback = image3;
            else if (flashback.IsAlive()) flashback.Sprite = image3;
        }
        else
        {
            showFlashback = false;
            newFlashback = null;
        }
    }

    private static void ShowSpeaker(DialogueCharacterUI? slot, Text? name, Character? speaker, Lumora.Engine.Rendering.Sprite? image, bool active)
    {
        var plate = name.IsAlive() ? name.SceneObject.Parent : null;
        if (speaker is null)
        {
            if (slot.IsAlive()) slot.SceneObject.SetActive(false);
            plate?.SetActive(false);
            return;
        }
        if (slot.IsAlive())
        {
            slot.SceneObject.SetActive(true);
            slot.sprite = image ?? speaker.icon;
        }
        plate?.SetActive(true);
        if (name.IsAlive()) name.Value = Localizer.GetString(speaker.nameKey, "") ?? "";
        if (slot.IsAlive()) slot.active = active;
    }

    private IEnumerator Type(string text, float delay, bool last)
    {
        var writer = textManifestation.Writer!;
        typing = true;
        if (arrow.IsAlive()) arrow.SetActive(true);
        writer.Start(text);
        // typing is already true during this wait, so a tap clears it, the loop below is skipped
        // and Finish completes the line after the delay.
        yield return delay > 0 ? new WaitSeconds(delay) : null;
        while (typing)
        {
            writer.Update(Time.DeltaTime);
            if (typing) yield return null;
        }
        writer.Finish();
        if (arrow.IsAlive()) arrow.SetActive(!last);
        typing = false;
    }

    private void OnDialogueEnd()
    {
        // A tap on the last line during the end's wait would end the dialogue a second time.
        if (ending is { IsRunning: true }) return;
        ending = StartRoutine(End());
    }

    private IEnumerator End()
    {
        // After a flashback is told to fade, the half-second wait leads to another pass, so a
        // restart flagged meanwhile still skips the hide animation and its one-second wait.
        while (true)
        {
            if (GameState.restart)
            {
                if (panel.IsAlive()) panel.SetActive(false);
                onEnd?.Invoke();
                yield break;
            }
            if (!showFlashback) break;
            showFlashback = false;
            yield return new WaitSeconds(0.5f);
        }
        SetShow(false);
        if (skiper.IsAlive()) skiper.SetActive(false);
        if (playSound) SFXPlayer.Play(AppearSound, false, false, 1f, 0);
        yield return new WaitSeconds(1f);
        if (panel.IsAlive()) panel.SetActive(false);
        onEnd?.Invoke();
    }

    protected override void Update()
    {
        if (!flashback.IsAlive()) return;
        float target;
        if (newFlashback is not null)
        {
            target = 0;
            if (flashback.Color.A < 0.005f)
            {
                flashback.Sprite = newFlashback;
                newFlashback = null;
            }
        }
        else target = showFlashback ? 1 : 0;
        // The cap stops a slow frame from overshooting: 0.1 s gives 0.5, taking alpha 1 halfway to
        // 0, and 0.2 s or more lands exactly on the target.
        var k = Math.Min(1f, 5f * Time.DeltaTime);
        flashback.Color = flashback.Color with { A = flashback.Color.A + (target - flashback.Color.A) * k };
        if (flashback2.IsAlive() && flashback2.Sprite is not null)
        {
            var a = flashback2.Color.A + (target - flashback2.Color.A) * k;
            if (a < 0.005f)
            {
                flashback2.Sprite = null;
                a = 0;
            }
            flashback2.Color = flashback2.Color with { A = a };
        }
    }
}
