/*
 * Stores a math node's two operands and its operation as JSON, and restores them with fresh
 * operands where the record has null.
 */
using Operand = Lumora.Game.Story.DialogueSystem.GlobalVariable;

namespace Lumora.Game.Story.Dialogues;

public sealed partial class MathNode
{
    [Serializable]
    public sealed class MathNodeData
    {
        public Operand variable1 = new();
        public int operation;
        public Operand variable2 = new();
    }

    public override string Serialize() =>
        RecordJson.Write(new MathNodeData { variable1 = variable1, operation = (int)operation, variable2 = variable2 });

    public override void Deserialize(string json)
    {
        if (RecordJson.Read<MathNodeData>(json) is not { } data) return;
        variable1 = data.variable1 ?? new();
        // The number is not checked; one outside the enum makes Apply return the first operand
        // unchanged.
        operation = (Operation)data.operation;
        variable2 = data.variable2 ?? new();
    }
}
