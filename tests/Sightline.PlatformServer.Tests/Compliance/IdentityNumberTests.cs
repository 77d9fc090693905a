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
        Assert.Equal(range, AgeBand.Range(age));
    }
}
