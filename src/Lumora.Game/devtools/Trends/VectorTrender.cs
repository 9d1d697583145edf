/*
 * Samples a Vector3 path into three parallel curves, filled by the base class's routine and turned
 * into lines when it saves. Key i of each curve must come from the same sample, since trendX alone
 * supplies the time.
 */
using Lumora.Engine.Animation;

namespace Lumora.Game.Devtools.Trends;

/// <summary>Records a vector: one key per sample in each of three curves; lines "time,x,y,z".</summary>
public sealed class VectorTrender : Trender
{
    public RemoteVectorField target = new();

    public AnimationCurve trendX = new();

    public AnimationCurve trendY = new();

    public AnimationCurve trendZ = new();

    public override void GraphCurrentValue(float time)
    {
        trendX.AddKey(time, target.Value.X);
        trendY.AddKey(time, target.Value.Y);
        trendZ.AddKey(time, target.Value.Z);
    }

    public override string[] DataToStrings()
    {
        // The shortest curve sets the count: 5, 5 and 4 keys give 4 lines.
        var count = Math.Min(trendX.Length, Math.Min(trendY.Length, trendZ.Length));
        var lines = new string[count];
        for (var i = 0; i < count; i++)
            lines[i] = Number(trendX[i].time) + "," + Number(trendX[i].value) + "," + Number(trendY[i].value) + "," + Number(trendZ[i].value);
        return lines;
    }
}
