using System;
using System.Numerics;

namespace Engine.Tweening;

public sealed partial class Tweener : Tween
{
}
