/*
 * Receives a click through one callback, with its details in PointerEventData.
 */
namespace Engine;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
