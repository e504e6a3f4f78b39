/*
 * Selects the outline that Image draws and tests hits against.
 */
namespace Spherefront.Engine.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle }
