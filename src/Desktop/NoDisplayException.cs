using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Engine;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rect = Raylib_cs.Rectangle;

namespace Desktop;

/// <summary>No window can be opened on this machine.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
