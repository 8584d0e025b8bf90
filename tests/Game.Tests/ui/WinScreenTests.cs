/*
 * Checks WinScreen.ResultText against exact strings: a count of one is singular, separately for
 * enemies and hostages, and zero hostages drops that part.
 */
using Game.Screens;

namespace Game.Tests.UI;

public sealed class WinScreenTests
{
    [Theory]
    [InlineData(10, 0, "10 enemies down")]
    [InlineData(1, 0, "1 enemy down")]
    [InlineData(10, 1, "10 enemies down, 1 hostage saved")]
    [InlineData(1, 2, "1 enemy down, 2 hostages saved")]
    public void The_result_line_counts_in_the_singular_where_one(int enemies, int hostages, string expected) =>
        Assert.Equal(expected, WinScreen.ResultText(enemies, hostages));
}
