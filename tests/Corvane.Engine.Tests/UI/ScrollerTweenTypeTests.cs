/*
 * Holds each ScrollerTweenType but Immediate to the Ease member of the same name; a kind without a
 * namesake fails, as Enum.Parse throws.
 */
using Corvane.Engine.Tweens;
using Corvane.Engine.UI.Controls.Recycling;

namespace Corvane.Engine.Tests.UI;

public sealed class ScrollerTweenTypeTests
{
    [Fact]
    public void Every_kind_of_jump_but_the_immediate_one_moves_along_the_ease_it_is_named_for()
    {
        foreach (var kind in Enum.GetValues<ScrollerTweenType>())
        {
            if (kind == ScrollerTweenType.Immediate)
                continue;
            Assert.Equal(Enum.Parse<Ease>(kind.ToString()), kind.ToEase());
        }
    }
}
