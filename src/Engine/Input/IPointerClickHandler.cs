/*
 * Signals a completed click: the release must resolve to the pressed object, and OnPointerUp runs
 * first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
