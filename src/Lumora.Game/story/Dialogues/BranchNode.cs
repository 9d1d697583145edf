/*
 * Resolves two operands to variables, compares them and sends the walk on through the pass or the
 * fail port. Enter makes the node current, then triggers the port that Decide picks; if that leads
 * nowhere, it marks the dialogue to end. Decide itself only reads the operands and logs, so it
 * leaves the walk alone.
 */
using System.Globalization;
using Lumora.Game.Core.Diagnostics;
using Operand = Lumora.Game.Story.DialogueSystem.GlobalVariable;

namespace Lumora.Game.Story.Dialogues;

/// <summary>Compares two operands and follows "pass" when the comparison holds, "fail" otherwise.</summary>
public sealed partial class BranchNode : DialogueNodeBase
{
    /// <summary>
    /// Decide compares with Less to Greater only; Add, Sub, Mul and Div reach its default and lead
    /// to fail.
    /// </summary>
    public enum Operation
    {
        Add = 0,
        Sub = 1,
        Mul = 2,
        Div = 3,
        Less = 4,
        LessOrEqual = 5,
        Equal = 6,
        GreaterOrEqual = 7,
        Greater = 8,
    }

    public Operand variable1 = new();
    public Operation operation;
    public Operand variable2 = new();

    public BranchNode()
    {
        input2 = AddPort("input2", isOutput: false);
        pass = AddPort("pass", isOutput: true);
        fail = AddPort("fail", isOutput: true);
    }

    public NodePort input2 { get; }
    public NodePort pass { get; }
    public NodePort fail { get; }

    internal override void Enter()
    {
        BecomeCurrent();
        if (!TriggerOutputs(Decide() ? pass : fail)) graph.EndHere();
    }

    public override bool Next(int i) => TriggerOutputs(output);

    /// <summary>Whether the comparison holds; operands that do not resolve or compare never do.</summary>
    public bool Decide()
    {
        var a = variable1.Resolve();
        var b = variable2.Resolve();
        if (a is null || b is null)
        {
            CustomDebug.Log($"Not compared | {a is null} {b is null}");
            return false;
        }
        var c = a.CompareTo(b);
        // A result of -2 marks operands that do not compare, and it must be ruled out first:
        // LessOrEqual would otherwise hold, since -2 <= 0.
        var holds = c != -2 && operation switch
        {
            Operation.Less => c == -1,
            Operation.LessOrEqual => c <= 0,
            Operation.Equal => c == 0,
            Operation.GreaterOrEqual => c >= 0,
            Operation.Greater => c == 1,
            _ => false,
        };
        CustomDebug.Log("Compared " + c.ToString(CultureInfo.InvariantCulture) + " " + holds);
        return holds;
    }
}
