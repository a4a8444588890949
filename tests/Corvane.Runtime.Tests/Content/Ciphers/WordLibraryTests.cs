using System.Text.RegularExpressions;
using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Runtime.Tests.Content.Ciphers;

public sealed partial class WordLibraryTests
{
    [Fact]
    public void Holds_distinct_entries_of_one_to_twenty_letters_or_underscores_some_phrases_some_camel_case()
    {
        var words = Enumerable.Range(0, WordLibrary.WordCount).Select(WordLibrary.GetEnWord).ToList();

        Assert.Equal(14_302, words.Distinct(StringComparer.Ordinal).Count());
        Assert.All(words, w => Assert.Matches(Entry(), w));
        Assert.Contains(words, w => w.Contains('_'));
        Assert.Contains(words, w => char.IsLower(w[0]) && w.Any(char.IsUpper));
        Assert.Contains(words, w => w.Length == 1);
        Assert.InRange(words.Count(w => w.Any(char.IsUpper)), 1, words.Count / 10);
    }

    [Theory]
    [InlineData(14_302, 0)]
    [InlineData(-5, 5)]
    [InlineData(int.MaxValue, 2_147_483_647 % 14_302)]
    [InlineData(int.MinValue, 2_147_483_648 % 14_302)]
    public void Takes_the_absolute_index_modulo_the_count(int index, int same)
    {
        Assert.Equal(WordLibrary.GetEnWord(same), WordLibrary.GetEnWord(index));
    }

    [Theory]
    [InlineData(0, "goox")]
    [InlineData(1, "nieckTrind")]
    [InlineData(2, "yourncreardspoox")]
    [InlineData(7_151, "liern")]
    [InlineData(14_301, "daith_dirn")]
    public void Keeps_its_entries_in_their_order_because_names_on_disk_are_made_of_them(int index, string word)
    {
        Assert.Equal(word, WordLibrary.GetEnWord(index));
    }

    [GeneratedRegex("^[A-Za-z_]{1,20}$")]
    private static partial Regex Entry();
}
