using System;

namespace Engine;

/// <summary>The stored-values file exists but the system will not let the game read it. Starting from defaults
/// would throw away the progress it holds, so the game refuses to start instead.</summary>
public sealed class StoredValuesUnreadableException : Exception
{
    public StoredValuesUnreadableException(string path, Exception inner)
        : base($"cannot read the stored values in '{path}': {inner.Message}", inner) => FilePath = path;

    public string FilePath { get; }
}
