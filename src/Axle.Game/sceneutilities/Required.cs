using Axle.Host;

namespace Axle.Game;

internal static class Required
{
    /// <summary>The reference, or a <see cref="MissingReferenceException"/> naming it, which the frame loop logs as a missing-reference error.</summary>
    public static T OrMissing<T>(this T? reference, string name) where T : class =>
        reference ?? throw new MissingReferenceException($"{name} is not set.");
}
