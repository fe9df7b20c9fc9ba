/*
 * Tells whether a reported collider pair began, kept or lost contact.
 */
namespace Gearpath.Platform.Physics;

internal enum ContactPhase
{
    Enter,
    Stay,
    /// <summary>
    /// Both sides' contact lists are already cleared.
    /// </summary>
    Exit,
}
