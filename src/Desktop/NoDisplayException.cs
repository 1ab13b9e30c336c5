using System;

namespace Desktop;

/// <summary>No window can be opened on this machine.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
