using System.Globalization;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Story.Variables;
using Operand = Lumora.Game.Story.DialogueSystem.GlobalVariable;

namespace Lumora.Game.Story.Dialogues;

/// <summary>Changes the first operand's variable by the second; only whole numbers are worked.</summary>
public sealed partial class MathNode : DialogueNodeBase
{
    public enum Operation
    {
        Equal = 0,
        Add = 1,
        Sub = 2,
        Mul = 3,
        Div = 4,
    }

    public Operand variable1 = new();
    public Operation operation;
    public Operand variable2 = new();

    internal override void Enter()
    {
        BecomeCurrent();
        Compute();
        if (!TriggerOutputs(output)) graph.EndHere();
    }

    public override bool Next(int i) => TriggerOutputs(output);

    /// <summary>
    /// Applies the operation. Results wrap at 32 bits, so the smallest integer divided by −1 gives
    /// the smallest integer again; a division by 0 gives 0.
    /// </summary>
    public void Compute()
    {
        if (variable2.variableType is not (Operand.VariableType.Variable or Operand.VariableType.Const)
            || (variable2.variableType == Operand.VariableType.Const && !Enum.IsDefined(variable2.constType)))
        {
            CustomDebug.Log("Something went wrong");
            return;
        }
        var a = variable1.Resolve();
        var b = variable2.Resolve();
        if (a is null || b is null)
        {
            CustomDebug.Log("Something went wrong");
            return;
        }
        if (a is not GlobalVariable<int> x || b is not GlobalVariable<int> y)
        {
            CustomDebug.Log("Not implemented");
            return;
        }
        x.Value = Apply(operation, x.Value, y.Value);
        CustomDebug.Log("Result is " + x.Value.ToString(CultureInfo.InvariantCulture));
    }

    internal static int Apply(Operation operation, int a, int b) => operation switch
    {
        Operation.Equal => b,
        Operation.Add => unchecked(a + b),
        Operation.Sub => unchecked(a - b),
        Operation.Mul => unchecked(a * b),
        // The one quotient that does not fit raises on the processor instead of wrapping.
        Operation.Div => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b,
        _ => a,
    };
}
