/*
 * Describes one tutorial step as data: its kind, what it points at and the settings that the step
 * routines read. One flat record serves every kind, so a field can change meaning with the kind
 * and many fields are idle for a given one. The routines take the record as their argument and
 * keep their progress in locals and in the tutorial's own fields, such as the allowed item and the
 * waiting flag.
 */
using System.Numerics;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Tutorials.CustomSteps;

namespace Lumora.Game.Tutorials;

public sealed partial class TutorialSettings
{
    /// <summary>The kind of a step record.</summary>
    public enum StepType
    {
        Standart = 0,
        ShowHint = 1,
        ShowFinger = 2,
        Highlight = 3,
        HideHint = 4,
        HideFinger = 5,
        Unhighlight = 6,
        ScheduleNeed = 7,
        TutorialElementState = 8,
        SchedulePoint = 9,
        WaitTime = 10,
        WaitEvent = 11,
        WaitGameStarted = 12,
        WaitItemInUse = 13,
        WaitItemClick = 14,
        WaitMotherRun = 15,
        WaitHintClose = 16,
        WaitNoActiveNeeds = 17,
        PlayAnimation = 18,
        CheckPlayerPrefs = 19,
        SetPlayerPrefs = 20,
        AddForbidder = 21,
        RemoveForbidder = 22,
        AssignAllowedItem = 23,
        CookingFood = 24,
        CustomScript = 25,
        PopupPhrase = 26,
        HiddenObject = 27,
        TriggerEvent = 28,
    }

    /// <summary>What a step points at.</summary>
    public enum ClickableType
    {
        /// <summary>
        /// For a finger or a highlight this means the item allowed at that moment, so an earlier
        /// step must have named one.
        /// </summary>
        None = 0,
        Item = 1,
        Character = 2,
        TutorialElement = 3,
        SpriteButton = 4,
        CustomScript = 5,
        HiddenObject = 6,
    }

    /// <summary>Whether a hint is placed in scene or canvas mode.</summary>
    public enum HintSpace
    {
        Scene = 0,
        Canvas = 1,
    }

    /// <summary>
    /// One step of a data-driven tutorial: its kind and the fields that kind reads (the content
    /// guide lists which). The empty text stands for none. Read in place when the step runs.
    /// </summary>
    [Serializable]
    public sealed class Step
    {
        public string name = string.Empty;
        public StepType type = StepType.Standart;
        public string hintKey = string.Empty;
        public string hintKey2 = string.Empty;
        public float pauseTime = 0.75f;
        public Vector2 hintCoord;
        public bool hideOnTap;
        public HintSpace hintSpace = HintSpace.Scene;
        public bool waitHintClose;
        public Vector2 fingerCoord;
        public Vector2 circleSize = new(200f, 200f);
        public Vector2 circleShift;
        public bool highlight = true;
        /// <summary>
        /// Passed to the finger overlay as 1 when set and 0 otherwise; read only when highlight is
        /// on.
        /// </summary>
        public bool darkimmediate;
        public bool uiMode;
        public bool waitClick;
        /// <summary>
        /// In the usual step, the seconds before the finger appears, with zero or less showing it
        /// at once; in a WaitTime step, the whole wait.
        /// </summary>
        public float waitTime;
        public ClickableType targetType = ClickableType.None;
        public string targetName = string.Empty;
        public bool waitMotherRun;
        public string characterName = string.Empty;
        public string specialPointName = string.Empty;
        public float time;
        public int direction;
        public string tutorialElementName = string.Empty;
        public bool active;
        public GameActions gameActions = GameActions.AllModulesInitialized;
        /// <summary>
        /// When set, an event step ends at once unless its action is among the waiting actions;
        /// when clear, it listens regardless.
        /// </summary>
        public bool any;
        public SkeletalSequenceSettings? animation;
        public string soundClip = string.Empty;
        public bool waitingEnd;
        public string playerPrefsName = string.Empty;
        public int stepTrue;
        public int stepFalse;
        public bool playerPrefsVal;
        public string actionName = string.Empty;
        public Need? need;
        public bool timerPause;
        public bool waitNeedStart;
        /// <summary>
        /// The place handed over with a forced need; a hidden object step reads it as the name of
        /// the object to ask for.
        /// </summary>
        public string needParams = string.Empty;
        public string foodName = string.Empty;
        public CustomTutorialStep? customTutorial;
        public ListHolder<ParametersContainer<string>.Element> parameters = new();
    }
}
