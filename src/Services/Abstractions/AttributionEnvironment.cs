/*
 * Selects the environment that an AttributionConfig is built with.
 */
namespace Services;

// ---------------- attribution ----------------

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
