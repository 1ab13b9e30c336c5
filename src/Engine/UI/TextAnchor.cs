/*
 * Lists a label's nine alignments, numbered row by row from 0, so MiddleCenter is 4.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
