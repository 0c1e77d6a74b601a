/*
 * Pins the text ListContainer.ToString builds: items joined by a comma and a space inside
 * brackets, with a null list printing "[]" just like an empty one.
 */
using CustomPackages;

namespace CraneHaul.Game.Tests.Util;

public class ListContainerTests
{
    [Theory]
    [InlineData(new[] { "x", "y" }, "[x, y]")]
    [InlineData(new[] { "a", "b", "c" }, "[a, b, c]")]
    [InlineData(new[] { "only" }, "[only]")]
    [InlineData(new string[0], "[]")]
    [InlineData(null, "[]")]
    public void Prints_the_elements_between_brackets(string[]? items, string expected)
    {
        var container = new ListContainer { dataList = items == null ? null : new List<string>(items) };

        Assert.Equal(expected, container.ToString());
    }
}
