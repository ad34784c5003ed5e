namespace Shell.Presentation.UI;

/// <summary>Something that fetches its localized text again when the localize event is raised.</summary>
public interface ILocalize
{
    void OnLocalize();
}
