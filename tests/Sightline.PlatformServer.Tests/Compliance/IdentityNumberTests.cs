/*
 * Checks how an 18-character identity number yields a birth date or null, and how that date
 * becomes an age and an age range. The cases cover the check character, length, calendar date,
 * future births and area code. All of them use one fixed day as today, so ages and the
 * future-birth case do not drift with the real date.
 */
using Sightline.PlatformServer.Compliance;

namespace Sightline.PlatformServer.Tests.Compliance;

public sealed class IdentityNumberTests
{
    private static readonly DateOnly s_today = new(2026, 3, 6);

    [Theory]
    [InlineData("11010519491231002X", "1949-12-31")]
    [InlineData("11010519491231002x", "1949-12-31")] // lower-case check character
    [InlineData("440304201205011235", "2012-05-01")]
    [InlineData("110105198002290013", "1980-02-29")] // leap day
    public void Well_formed_numbers_give_their_birth_date(string number, string birth) =>
        Assert.Equal(DateOnly.Parse(birth), IdentityNumber.BirthDate(number, s_today));

    [Theory]
    [InlineData("440304201205011234")] // wrong check digit
    [InlineData("11010519491231002")]  // 17 characters
    [InlineData("11010519491231002XX")]
    [InlineData("1101051949123100AX")]
    [InlineData("110105198102290010")] // 29 February of a common year, right check digit
    [InlineData("11010520270301001X")] // born after today
    [InlineData("")]
    [InlineData(null)]
    public void Malformed_numbers_are_refused(string? number) =>
        Assert.Null(IdentityNumber.BirthDate(number, s_today));

    /// <summary>A number of the given area code, born 2000-01-01, with its right check character.</summary>
    private static string NumberIn(string area)
    {
        // Two area digits, four more, eight for the birth date and three for the sequence make 17,
        // one for each weight.
        string body = area + "0101" + "20000101" + "123";
        int[] weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
        int sum = body.Select((c, i) => (c - '0') * weights[i]).Sum();
        // For area 11 the weighted sum is 65, and 65 % 11 = 10 picks '2', giving
        // 110101200001011232.
        return body + "10X98765432"[sum % 11];
    }

    /// <summary>
    /// NumberIn supplies a valid date and check character, so a null result here can come only from
    /// the area code.
    /// </summary>
    [Theory]
    [InlineData("11", true)]  // Beijing
    [InlineData("46", true)]  // Hainan
    [InlineData("50", true)]  // Chongqing
    [InlineData("65", true)]  // Xinjiang
    [InlineData("71", true)]  // Taiwan
    [InlineData("81", true)]  // Hong Kong
    [InlineData("82", true)]  // Macao
    [InlineData("00", false)]
    [InlineData("10", false)]
    [InlineData("16", false)]
    [InlineData("24", false)]
    [InlineData("38", false)]
    [InlineData("47", false)]
    [InlineData("55", false)]
    [InlineData("66", false)]
    [InlineData("70", false)]
    [InlineData("83", false)]
    [InlineData("91", false)]
    [InlineData("99", false)]
    public void Only_province_level_area_codes_are_accepted(string province, bool accepted) =>
        Assert.Equal(accepted ? new DateOnly(2000, 1, 1) : null, IdentityNumber.BirthDate(NumberIn(province), s_today));

    /// <summary>
    /// A range is named by its lowest age: 13 gives 8 and 17 gives 16. Born 2012-03-07, a player is
    /// still 13 on 2026-03-06.
    /// </summary>
    [Theory]
    [InlineData("2012-03-06", 14, 8)]  // birthday today
    [InlineData("2012-03-07", 13, 8)]  // birthday tomorrow
    [InlineData("2018-03-07", 7, 0)]
    [InlineData("2018-03-06", 8, 8)]
    [InlineData("2010-03-06", 16, 16)]
    [InlineData("2008-03-07", 17, 16)]
    [InlineData("2008-03-06", 18, 18)]
    public void Age_and_range_turn_over_on_the_birthday(string birth, int age, int range)
    {
        Assert.Equal(age, AgeBand.Age(DateOnly.Parse(birth), s_today));
        // Takes the expected age rather than the computed one, so the range is checked on its own.
        Assert.Equal(range, AgeBand.Range(age));
    }
}
