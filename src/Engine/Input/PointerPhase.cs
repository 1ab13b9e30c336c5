using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum PointerPhase
{
    Down,
    Up,
}
