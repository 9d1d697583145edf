using System.Globalization;
using System.Text.Json;

namespace Lumora.Game.Story.Variables;

public sealed partial class GlobalVariables
{
    /// <summary>
    /// One story variable: its name, the name of its value's type and the value's JSON, as
    /// stored; in play the store holds a typed <see cref="GlobalVariable{T}"/> in its place.
    /// </summary>
    [Serializable]
    public class GlobalVariable
    {
        private static readonly JsonSerializerOptions json = new() { IncludeFields = true };

        public string name = "";

        /// <summary>The full name of the value's type (see <see cref="StoryTypes"/>).</summary>
        public string type = "";

        /// <summary>The value's JSON: <c>{"value": ...}</c> for numbers, booleans and texts.</summary>
        public string value = "";

        private object? objectValue;

        /// <summary>The rename check the store attaches.</summary>
        [NonSerialized] public Func<GlobalVariable, string, bool>? canChangeName;

        /// <summary>Raised with the variable, the old and the new name after a rename.</summary>
        public event Action<GlobalVariable, string, string>? onNameChanged;

        /// <summary>Raised by every write of <see cref="objValue"/>, also of the same value.</summary>
        public event Action<GlobalVariable>? onValueChanged;

        /// <summary>The value's type, or none when its name did not resolve.</summary>
        public Type? Type { get; protected set; }

        public object? objValue
        {
            get => objectValue;
            set
            {
                objectValue = value;
                onValueChanged?.Invoke(this);
            }
        }

        /// <summary>Reads and writes <see cref="name"/> without a check or a notice.</summary>
        public string Name
        {
            get => name;
            set => name = value;
        }

        internal static GlobalVariable Make(Type type, string name, object? value) =>
            (GlobalVariable)Activator.CreateInstance(typeof(GlobalVariable<>).MakeGenericType(type), name, value ?? (type.IsValueType ? Activator.CreateInstance(type) : null))!;

        public void ChangeName(string? newName)
        {
            if (string.IsNullOrEmpty(newName) || string.Equals(newName, name, StringComparison.Ordinal)) return;
            if (canChangeName is null || !canChangeName(this, newName)) return;
            var old = name;
            name = newName;
            onNameChanged?.Invoke(this, old, newName);
        }

        /// <summary>
        /// −1, 0 or +1 by the two values' ordering; −2 when the types differ, a value is missing or
        /// has no ordering. Texts compare by the current culture's ordering.
        /// </summary>
        public int CompareTo(GlobalVariable? other)
        {
            if (other is null || Type is null || Type != other.Type || objValue is null || other.objValue is null) return -2;
            int c;
            // Texts follow the player's language, as the authors' comparisons read them.
#pragma warning disable CA1309
            if (objValue is string a && other.objValue is string b) c = string.Compare(a, b, CultureInfo.CurrentCulture, CompareOptions.None);
#pragma warning restore CA1309
            else if (objValue is IComparable comparable) c = comparable.CompareTo(other.objValue);
            else return -2;
            return Math.Sign(c);
        }

        public string ToJson()
        {
            Type ??= typeof(int);
            return IsWrapped(Type)
                ? JsonSerializer.Serialize(new Dictionary<string, object?> { ["value"] = objValue }, json)
                : JsonSerializer.Serialize(objValue, Type, json);
        }

        /// <summary>Reads a value from its JSON; a text that cannot be read changes nothing.</summary>
        public void FromJson(string? text)
        {
            Type ??= typeof(int);
            if (!TryRead(Type, text, out var read)) return;
            objValue = read;
            value = ToJson();
        }

        public void OnSerialize() => value = ToJson();

        public void OnDeserialize()
        {
            Type = StoryTypes.Find(type);
            if (Type is not null && TryRead(Type, value, out var read)) objectValue = read;
        }

        private static bool IsWrapped(Type t) => t.IsValueType || t == typeof(string);

        private static bool TryRead(Type t, string? text, out object? read)
        {
            read = null;
            if (string.IsNullOrWhiteSpace(text)) return false;
            try
            {
                if (!IsWrapped(t))
                {
                    read = JsonSerializer.Deserialize(text, t, json);
                    return read is not null;
                }
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("value", out var element)) return false;
                read = element.Deserialize(t, json);
                return read is not null;
            }
            catch (JsonException)
            {
                return false;
            }
        }
    }
}
