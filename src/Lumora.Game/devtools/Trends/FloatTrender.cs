using Lumora.Engine.Animation;

namespace Lumora.Game.Devtools.Trends;

/// <summary>Records a number: one curve key (time, value) per sample; lines "time,value".</summary>
public sealed class FloatTrender : Trender
{
    public RemoteFloatField target = new();

    public AnimationCurve trend = new();

    public override void GraphCurrentValue(float time) => trend.AddKey(time, target.Value);

    public override string[] DataToStrings()
    {
        var lines = new string[trend.Length];
        for (var i = 0; i < lines.Length; i++) lines[i] = Number(trend[i].time) + "," + Number(trend[i].value);
        return lines;
    }
}
