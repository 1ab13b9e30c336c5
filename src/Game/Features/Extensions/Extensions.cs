namespace Game.Features.Extensions;

public static class Extensions
{
    /// <summary>A uniformly chosen element, drawn from the host's random source; the array must not be empty.</summary>
    public static T GetRandom<T>(this T[] array) => array[Random.Range(0, array.Length)];
}
