// (Contract skeleton: the board work completes it.)

public sealed class ShooterBehaviour : MonoBehaviour
{
    public static bool CanClick = true;
    public static bool ClickDisabledPopup;
}
