/*
 * Ways a UiImage can show only its FillAmount; None is the default.
 */
namespace Rankrunner.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial }
