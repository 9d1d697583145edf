using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Core.Modifiers;

/// <summary>
/// A modifier authored as a component: <see cref="target"/> names what it is for, and its
/// parameter list carries the values (speed, time, sprites, ...). Workshop upgrades and boosters
/// are templates of it.
/// </summary>
public class Upgrade : Parameters, IModifier
{
    /// <summary>What the upgrade is for; answered as <see cref="ID"/>.</summary>
    public string target = "";

    public string ID => target;

    /// <summary>Traces every entry of the parameter list (diagnostics).</summary>
    public void WhatInside()
    {
        foreach (var e in elements)
        {
            if (e is null) continue;
            CustomDebug.Log("Element " + e.parameter + " is " + (e.obj is { } o ? o.GetType().Name : e.value));
        }
    }
}
