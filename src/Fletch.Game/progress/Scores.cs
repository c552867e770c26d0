namespace Fletch.Game.Progress;

/// <summary>Score arithmetic that stops at the ends of an int instead of wrapping: the save file holds ints.</summary>
public static class Scores
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
