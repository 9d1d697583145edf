using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Story.TypedText;
using Lumora.Game.Story.Variables;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// The dialogue panel: plays one graph at a time, showing each line's two speakers with their
/// names, marking who speaks, typing the line and fading a flashback behind it; a tap completes
/// the typing or advances. It hands every action node on through <see cref="onGameAction"/>
/// (the cutscene director runs the command and calls <see cref="Next(int)"/> when the command
/// advances), makes go-to jumps between graphs and raises <see cref="onEnd"/> when a dialogue ends.
/// The panel of the scene is <see cref="instance"/>.
/// </summary>
/// <remarks>
/// Speakers' names are shown as plain text: a typed name (the mother's) never reaches the rich
/// text renderer, so a name with tag-like characters shows as it was typed.
/// </remarks>
public sealed partial class DialogueController : Component
{
    /// <summary>Seconds of typing per character of a line.</summary>
    public const float SecondsPerCharacter = 0.02f;

    public const string AppearSound = "characters_dialogues_appear_fade";

    public static DialogueController? instance { get; private set; }

    public Dialogue? dialogue;
    public SceneObject? panel;
    public SceneObject? skiper;
    public Animator? anim;
    public DialogueCharacterUI? character;
    public DialogueCharacterUI? interlocutor;
    public Text? characterName;
    public Text? interlocutorName;
    public Image? flashback;
    public Image? flashback2;
    public SceneObject? arrow;

    /// <summary>The line's text sink.</summary>
    public TextHandler? textHandler;

    /// <summary>The story variables' store the graphs read; registered when the panel wakes.</summary>
    public GlobalVariables? variables;

    /// <summary>Whether the appear and fade sound plays; the director sets it before a graph.</summary>
    public bool playSound = true;

    private Dialogue? subscribed;
    private RoutineHandle? typingRoutine;
    private RoutineHandle? ending;
    private bool typing;
    private bool appeared;
    private bool showFlashback;
    private Sprite? newFlashback;

    public TypedTextManifestation textManifestation { get; } =
        new(new TypedTextWriter(SecondsPerCharacter, skipInvisible: true, delayOnStart: false));

    public event Action? onStart;
    public event Action? onEnd;
    public event Action<ActionNode>? onGameAction;
    public event Action<DialogueNodeBase>? onNodeChanged;

    /// <summary>Whether a line is being typed.</summary>
    public bool IsTyping => typing;

    protected override void Awake()
    {
        instance = this;
        textManifestation.Handler = textHandler;
        textManifestation.Writer!.OnFinished += () => typing = false;
        foreach (var name in new[] { characterName, interlocutorName })
            if (name.IsAlive()) name.SupportRichText = false;
        variables?.Loaded();
        HideAll();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartDialogue() => StartDialogue(dialogue);

    /// <summary>Starts playing a graph from its start, unless "StartDialogue" is refused.</summary>
    public void StartDialogue(Dialogue? d)
    {
        CustomDebug.Log("---------------> Start dialogue " + d);
        HideAll();
        if (d is null) return;
        Unsubscribe();
        dialogue = d;
        if (!Permissions.IsActionAllowed("StartDialogue", new DataBox("Dialogue", d))) return;
        Subscribe(d);
        onStart?.Invoke();
        d.Restart();
    }

    /// <summary>The tap: completes a line being typed, else advances from a line; nothing on other nodes.</summary>
    public void Next()
    {
        if (dialogue?.currentNode is not DialogueNode) return;
        if (typing) typing = false;
        else dialogue.Next(0);
    }

    /// <summary>Advances the played graph whatever its current node (the director's call).</summary>
    public void Next(int i) => dialogue?.Next(i);

    /// <summary>Hides everything at once without ending the dialogue.</summary>
    public void Skip()
    {
        if (panel.IsAlive()) panel.SetActive(false);
        if (skiper.IsAlive()) skiper.SetActive(false);
        SetShow(false);
        appeared = false;
    }

    /// <summary>Plays the hide animation without ending the dialogue; the next line shows the panel as a first one.</summary>
    public void HidePanel()
    {
        CustomDebug.Log("Hide panel");
        SetShow(false);
        if (skiper.IsAlive()) skiper.SetActive(false);
        appeared = false;
        showFlashback = false;
    }

    public void FlashbackBG(Sprite? image)
    {
        if (!flashback2.IsAlive()) return;
        flashback2.Sprite = image;
        if (image is null) flashback2.Color = flashback2.Color with { A = 0 };
    }

    public void HideFlashback() => showFlashback = false;

    /// <summary>The end of the hide animation.</summary>
    public void Disappeared()
    {
        CustomDebug.Log("Disappeared");
        appeared = false;
        if (panel.IsAlive()) panel.SetActive(false);
    }

    public void Appear()
    {
    }

    private void HideAll()
    {
        if (panel.IsAlive()) panel.SetActive(false);
        if (skiper.IsAlive()) skiper.SetActive(false);
        SetShow(false);
        appeared = false;
    }

    private void SetShow(bool show)
    {
        if (anim.IsAlive() && anim.controller is not null) anim.SetBool("Show", show);
    }

    private void Subscribe(Dialogue d)
    {
        subscribed = d;
        d.onCurrentNodeChanged += OnCurrentNodeChanged;
        d.onEnd += OnDialogueEnd;
    }

    private void Unsubscribe()
    {
        if (subscribed is null) return;
        subscribed.onCurrentNodeChanged -= OnCurrentNodeChanged;
        subscribed.onEnd -= OnDialogueEnd;
        subscribed = null;
    }

    private void OnCurrentNodeChanged(DialogueNodeBase node)
    {
        Handle(node);
        onNodeChanged?.Invoke(node);
    }

    private void Handle(DialogueNodeBase node)
    {
        CustomDebug.Log("Handle " + node);
        switch (node)
        {
            case ActionNode action:
                if (action.action is null)
                {
                    Next(0);
                    return;
                }
                if (string.IsNullOrEmpty(action.actionName)) action.actionName = action.action.actionName;
                if (onGameAction is null) Log.Warning($"[Story] the dialogue's action '{action.actionName}' has no one to carry it out.");
                onGameAction?.Invoke(action);
                return;
            case GoToNode goTo:
                if (goTo.entry is { graph: { } target } && !ReferenceEquals(target, dialogue))
                {
                    Unsubscribe();
                    dialogue = target;
                    Subscribe(target);
                }
                dialogue!.Restart(goTo.entry);
                return;
            case DialogueNode line:
                ShowLine(line);
                return;
        }
    }
}
