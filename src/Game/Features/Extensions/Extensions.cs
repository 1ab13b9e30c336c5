// (Contract skeleton: the game-flow work completes it.)

namespace Game.Features.Extensions
{
    public static class Extensions
    {
        public static T GetRandom<T>(this T[] array) => array[Random.Range(0, array.Length)];
    }

    public static class LinqExtensions
    {
        public static bool IsNullOrEmpty<T>(this IList<T>? list) => list == null || list.Count == 0;
    }

    public static class PlayerPrefsX
    {
        public static bool GetBool(string name, bool defaultValue) => PlayerPrefs.GetInt(name, defaultValue ? 1 : 0) == 1;
        public static bool GetBool(string name) => GetBool(name, false);
        public static bool SetBool(string name, bool value)
        {
            PlayerPrefs.SetInt(name, value ? 1 : 0);
            return true;
        }
    }
}

public static class TwoDArrayExtensions
{
    public static List<T> GetFirstNonNull<T>(this T?[,] grid) where T : class => new();
    public static List<T> GetFirstNonNullInEachRow<T>(this T?[,] grid) where T : class => new();
}
