/*
 * Lets callers treat null and empty lists alike.
 */
namespace Game.Features.Extensions;

public static class LinqExtensions
{
    /// <summary>
    /// The null test short-circuits, so Count needs a list.
    /// </summary>
    public static bool IsNullOrEmpty<T>(this IList<T>? list) => list == null || list.Count == 0;
}
