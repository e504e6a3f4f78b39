/*
 * Chooses per axis how ContentSizeFitter sizes its rectangle; Unconstrained, the default, skips
 * it.
 */
namespace Spherefront.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
