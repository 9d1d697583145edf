namespace Lumora.Game.Core.Library.Attributes;

/// <summary>A test enumeration whose members carry texts.</summary>
public enum StringEnum
{
    [StringValue("1")]
    Qwerty = 0,

    [StringValue("2")]
    Asdf = 1,

    [StringValue("Place")]
    Place = 2,
}
