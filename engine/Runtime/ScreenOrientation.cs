/*
 * Names the outcomes of ScreenState's height-to-width comparison, where a square screen counts as
 * Portrait.
 */
namespace Spherefront.Engine;

public enum ScreenOrientation { Portrait, Landscape }
