using Xunit;

namespace TestSupport;

/// <summary>A test that needs its own tmpfs; skipped with the reason where mounting is not allowed.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (Tmpfs.UnavailableReason is { } why) Skip = why;
    }
}
