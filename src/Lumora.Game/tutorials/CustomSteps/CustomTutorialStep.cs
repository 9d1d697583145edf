using System.Collections;
using Lumora.Engine.Content;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tutorials.CustomSteps;

/// <summary>
/// A scripted step that a data-driven tutorial record calls when no built-in kind fits (the
/// record's <c>customTutorial</c>). The caller plays the returned routine to its end; none makes its
/// step last one frame. One asset may be named by several records: what a kind keeps, they share.
/// </summary>
public abstract class CustomTutorialStep : DataAsset
{
    /// <summary>The step's work over the record's parameters; by default a routine of one frame.</summary>
    public virtual IEnumerator? CustomMethod(IDataProvider? data) => OneFrame();

    private static IEnumerator OneFrame()
    {
        yield return null;
    }
}
