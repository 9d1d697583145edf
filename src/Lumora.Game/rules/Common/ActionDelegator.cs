using Lumora.Engine.Scenes;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// Lets editor-wired events (a button press, an animation event) run the action named
/// <see cref="actionName"/>: at start it fetches the entry of that name from the argument-less
/// registry and from those of whole numbers, text, floating-point numbers, booleans and scene
/// objects (placeholders where nothing is registered yet, so later registrations are reached);
/// each <c>Action</c> overload runs the entry of its argument type. With an empty name, or
/// before start, the <c>Action</c> calls do nothing.
/// </summary>
public sealed class ActionDelegator : Component
{
    public string actionName = string.Empty;

    private ActionDelegate? actionVoid;
    private ActionDelegate<int>? actionInt;
    private ActionDelegate<string>? actionString;
    private ActionDelegate<float>? actionFloat;
    private ActionDelegate<bool>? actionBool;
    private ActionDelegate<SceneObject>? actionSceneObject;

    public void Action() => actionVoid?.Execute();

    public void Action(int i) => actionInt?.Execute(i);

    public void Action(string s) => actionString?.Execute(s);

    public void Action(float f) => actionFloat?.Execute(f);

    public void Action(bool b) => actionBool?.Execute(b);

    public void Action(SceneObject o) => actionSceneObject?.Execute(o);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(actionName)) return;
        actionVoid = ActionDelegate.GetAction(actionName);
        actionInt = ActionDelegate<int>.GetAction(actionName);
        actionString = ActionDelegate<string>.GetAction(actionName);
        actionFloat = ActionDelegate<float>.GetAction(actionName);
        actionBool = ActionDelegate<bool>.GetAction(actionName);
        actionSceneObject = ActionDelegate<SceneObject>.GetAction(actionName);
    }
}
