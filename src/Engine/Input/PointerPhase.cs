/*
 * Tells a press from a release; GamePointerRouter handles any value but Down as a release.
 */
namespace Engine;

public enum PointerPhase
{
    Down,
    Up,
}
