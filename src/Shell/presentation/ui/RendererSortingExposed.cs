using Engine;

namespace Shell.Presentation.UI;

/// <summary>A marker the templates place on renderers; it does nothing at run time.</summary>
public class RendererSortingExposed : ScriptBehaviour;
