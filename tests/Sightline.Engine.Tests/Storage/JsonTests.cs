/*
 * Pins down the JSON text that the Json helper writes and how it reads text back. Record is the
 * shared sample type, mixing public fields with a property so that both kinds of member are
 * covered. The tests cover exact output, round trips under a foreign culture, unusable input and
 * absent members.
 */
using System.Globalization;
using Sightline.Engine.Storage;

namespace Sightline.Engine.Tests.Storage;

public sealed class JsonTests
{
    public sealed class Record
    {
        public string Name = "";
        public float Score;
        public List<int> Hits = new();
        public double Ratio { get; set; }
    }

    [Fact]
    public void Indented_text_uses_two_spaces_real_unicode_and_includes_fields()
    {
        var r = new Record { Name = "神枪手<&>", Score = 0.1f, Hits = { 1, 2 }, Ratio = 1.5 };

        string text = Json.Serialize(r, indented: true);

        // System.Text.Json writes properties before fields.
        string expected = string.Join("\n",
            "{",
            "  \"Ratio\": 1.5,",
            "  \"Name\": \"神枪手<&>\",",
            "  \"Score\": 0.1,",
            "  \"Hits\": [",
            "    1,",
            "    2",
            "  ]",
            "}");
        // Line endings are normalised first, so the comparison does not depend on the platform's
        // newline.
        Assert.Equal(expected, text.ReplaceLineEndings("\n"));
        Assert.Equal("{\"Ratio\":1.5,\"Name\":\"神枪手<&>\",\"Score\":0.1,\"Hits\":[1,2]}", Json.Serialize(r));
    }

    [Fact]
    public void Values_round_trip_and_numbers_ignore_the_current_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so any number formatted with the current culture
            // would break the JSON. The finally block restores the culture, because later code on
            // the same thread would otherwise inherit it.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var r = new Record { Name = "a", Score = 1f / 3f, Ratio = float.NaN, Hits = { -1 } };
            string text = Json.Serialize(r);
            Assert.Contains("\"Score\":0.33333334", text);
            // JSON has no number for NaN, so it travels as a string and must still read back into
            // a double.
            Assert.Contains("\"Ratio\":\"NaN\"", text);

            Assert.True(Json.TryDeserialize(text, out Record? back));
            Assert.Equal(r.Score, back.Score);
            Assert.True(double.IsNaN(back.Ratio));
            Assert.Equal(new[] { -1 }, back.Hits);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Covers absent, blank and cut-off text, a JSON null, and well-formed JSON of the wrong shape.
    /// TryDeserialize must return false with a null result, and Deserialize must return null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"Score\": \"high\"}")]
    [InlineData("{\"Hits\": {}}")]
    public void Bad_input_gives_false_or_null_instead_of_throwing(string? text)
    {
        Assert.False(Json.TryDeserialize(text, out Record? r));
        Assert.Null(r);
        Assert.Null(Json.Deserialize<Record>(text));
    }

    [Fact]
    public void Missing_members_keep_their_defaults()
    {
        Record? r = Json.Deserialize<Record>("{\"Score\": 3}");
        Assert.NotNull(r);
        Assert.Equal(3f, r.Score);
        // Members absent from the text keep what the field initializers gave them, so the list is
        // empty and not null.
        Assert.Equal("", r.Name);
        Assert.Empty(r.Hits);
    }
}
