using Hollowlight.Engine.Services;

namespace Hollowlight.Engine.Tests.Services;

public class TextNormalizationTests
{
    [Theory]
    [InlineData("e\u0301", "\u00E9")]                       // é
    [InlineData("Vie\u0323\u0302t", "Vi\u1EC7t")]            // ệ, marks in canonical order
    [InlineData("Vie\u0302\u0323t", "Vi\u1EC7t")]            // ệ, marks in the other order
    [InlineData("\u0438\u0306", "\u0439")]                  // Cyrillic й
    [InlineData("\u03B1\u0301", "\u03AC")]                  // Greek ά
    [InlineData("a\u0301\u0301", "\u00E1\u0301")]           // the second acute has nothing left to join
    [InlineData("\u212B", "\u00C5")]                        // Angstrom sign becomes Å
    [InlineData("\u0958", "\u0915\u093C")]                  // excluded from composition: stays decomposed
    [InlineData("\u1100\u1161\u11A8", "\uAC01")]            // Hangul jamo compose algorithmically
    [InlineData("\u0301e", "\u0301e")]                      // a leading mark does not join the letter after it
    [InlineData("Z\u0308\u0301\u0327", "Z\u0327\u0308\u0301")] // no composites: only reordered (cedilla first)
    [InlineData("\U0001D15E", "\U0001D157\U0001D165")]     // outside the BMP, excluded composite
    public void Composes_like_Unicode_NFC(string input, string expected)
    {
        Assert.Equal(expected, TextNormalization.ToPrecomposed(input));
    }

    [Theory]
    [InlineData("plain ASCII")]
    [InlineData("d\u00E9j\u00E0 vu")]
    [InlineData("Vi\u1EC7t Nam \u2014 \u0439")]
    [InlineData("")]
    public void Text_already_precomposed_comes_back_as_the_same_instance(string text)
    {
        Assert.Same(text, TextNormalization.ToPrecomposed(text));
    }
}
