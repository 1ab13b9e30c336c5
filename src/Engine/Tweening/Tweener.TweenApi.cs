namespace Engine.Tweening;

public sealed partial class Tweener : Tween
{
}
