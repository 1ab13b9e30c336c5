using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The sound capture tests record one shared device in real time and check timings to the millisecond: they run one
/// after another once the side-by-side tests are done, so neither each other nor a dozen windows drawing beside them
/// can make a sound late.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundCaptureRun
{
    public const string Name = "Sound capture, alone";
}
