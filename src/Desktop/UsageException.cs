using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Desktop;

/// <summary>A command line that cannot be run; the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
