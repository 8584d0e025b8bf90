using Engine;

namespace Utils;

public static class ListExtensions
{
    /// <summary>A shuffled copy (Fisher-Yates on the game's generator); the given list is left as it is.</summary>
    public static List<T> Shuffle<T>(this IList<T> listToShuffle)
    {
        var list = new List<T>(listToShuffle);
        var i = list.Count;
        while (i > 1)
        {
            var j = GameRandom.Range(0, i);
            i--;
            (list[j], list[i]) = (list[i], list[j]);
        }
        return list;
    }
}
