/*
 * Takes the press; the router then remembers this object for the same pointer id's release.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
