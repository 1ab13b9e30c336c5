/*
 * Tells the pressed object of the release, wherever the pointer is by then, if it is still alive.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
