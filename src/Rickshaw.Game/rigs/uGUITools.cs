using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Rigs;

/// <summary>A marker for screen tools in a rig scene; it does nothing by itself.</summary>
public sealed class uGUITools : Component;
