
namespace Sightline.Engine.UI;

public enum ContentType
{
    /// <summary>Any character.</summary>
    Standard = 0,

    /// <summary>Digits, with a minus sign only first.</summary>
    IntegerNumber = 2,

    /// <summary>Digits, one decimal point, a minus sign only first.</summary>
    DecimalNumber = 3,

    /// <summary>Any character, shown as ● each.</summary>
    Password = 7,
}
