using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// A need served by bringing the character an item of one kind (the tools of the toolbox): the
/// stand-in the autoplayer's level uses while the house's own need kinds are not in the game. The
/// mother serves it as any need, through her satisfy-need ability and the character's item receiver
/// and a figure to tap (which the need gives its character when it has none).
/// </summary>
public class FetchNeed : Need, IApplyItem
{
    /// <summary>The name of the item wanted.</summary>
    public string item = string.Empty;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is FetchNeed fetch && !ReferenceEquals(fetch, this))
        {
            fetch.item = item;
            if (fetch.GetComponent<InterfaceApplyItem>() is null)
                fetch.SceneObject.AddComponent<InterfaceApplyItem>().interfaceProvider = fetch.SceneObject;
            // A grown-up's figure to tap, for the characters of the house that have none yet.
            if (fetch.GetComponent<Collider2D>() is null)
            {
                var body = fetch.SceneObject.AddComponent<BoxCollider2D>();
                body.Size = new Vector2(1.2f, 3f);
                body.Offset = new Vector2(0f, 1.5f);
            }
        }
        return instance;
    }

    /// <summary>Whether <paramref name="offered"/> is the item this running need waits for.</summary>
    public bool Wants(Item? offered) => offered.IsAlive() && started && !done && offered.SceneObject.Name == item;

    bool IApplyItem.Apply(Item? offered, Action<bool> onFinish)
    {
        if (!Wants(offered)) return false;
        StartSatisfying();
        SatisfyNeed(false);
        FinalizeNeed(true);
        onFinish?.Invoke(true);
        return true;
    }

    bool IApplyItem.CanApplyItem(Item? offered, Vector3 fromPoint) => Wants(offered);

    bool IApplyItem.RemoveItem() => true;
}
