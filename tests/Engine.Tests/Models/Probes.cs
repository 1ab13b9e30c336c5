/*
 * Logs trigger and pointer callbacks in the order they arrive: Calls holds short texts such as
 * "enter:Bank", and Entered holds the colliders themselves. Nothing here clears the lists, so
 * counts add up over a whole test.
 */
using System.Collections.Generic;

namespace Engine.Tests.Models;

/// <summary>Records the callbacks the models deliver to an object.</summary>
public sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Calls = new();
    public readonly List<Collider> Entered = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        Calls.Add("enter:" + other.gameObject.name);
    }

    public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");
    public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");
    public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
}
