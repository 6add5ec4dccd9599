using System.Globalization;
using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>
/// The level selection popup's content rules, over every template whose root carries a <see cref="LevelPopup"/>:
/// its page and level button templates are there and shaped as the popup needs them, the scroller and the
/// texts and cover images are wired, the lock cover is set, every level has a cover, and every episode that
/// the configured levels can unlock has a title, a description and a cover. Each problem names the template
/// file and the line of the field or object at fault.
/// </summary>
public static class LevelPopupCheck
{
    /// <summary>Checks the popup templates under <paramref name="contentRoot"/> (full path) with <paramref name="world"/>
    /// loading from it; adds one <see cref="ContentError"/> per problem to <paramref name="problems"/>.</summary>
    public static void Run(World world, string contentRoot, List<ContentError> problems)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(problems);
        GameConfig config = world.Resources.Load<GameConfig>(GameConfig.PATH) ?? new GameConfig();
        var files = Directory.GetFiles(contentRoot, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            CheckMenuReference(world, contentRoot, file, problems);
            if (file.EndsWith(".skel.yaml", StringComparison.OrdinalIgnoreCase) || !MentionsPopup(file))
            {
                continue;
            }
            string relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            if (ContentLoader.LoadTemplate(world, relative[..^".yaml".Length]).Value is not { } template
                || template.Root.GetComponent<LevelPopup>() is not { } popup)
            {
                // Refused files are reported by the loader; scenes hold no popup of their own.
                continue;
            }
            var lines = File.ReadAllLines(file);
            CheckPopup(popup, config, new Where("content/" + relative, lines), problems);
        }
    }

    private static void CheckPopup(LevelPopup popup, GameConfig config, Where at, List<ContentError> problems)
    {
        void Report(string field, string message) => problems.Add(new ContentError(at.File, at.LineOf(field), popup.SceneObject.Path, message));

        if (popup.goGroupLevel is not { } page)
        {
            Report("goGroupLevel", "goGroupLevel: no page template; the popup would open without pages");
        }
        else if (page.Root.GetComponent<LayoutElement>() is null || page.Root.Transform.ChildCount == 0)
        {
            Report("goGroupLevel", "goGroupLevel: a page needs a LayoutElement on its root and a first child that lays out the level buttons");
        }
        if (popup.goItemLevel is not { } item)
        {
            Report("goItemLevel", "goItemLevel: no level button template; the pages would stay empty");
        }
        else if (item.Root.GetComponent<ItemLevel>() is null || item.Root.GetComponent<BaseButton>() is null)
        {
            Report("goItemLevel", "goItemLevel: a level button needs an ItemLevel and a BaseButton on its root");
        }
        ScrollView? view = popup.scrollSnap?.GetComponent<ScrollView>();
        if (popup.scrollSnap == null || view?.Content is null)
        {
            Report("scrollSnap", "scrollSnap: no ScrollSnap on a scroll view with a content rect");
        }
        else
        {
            if (view.Content.GetComponent<GridLayout>() is null)
            {
                Report("scrollSnap", "scrollSnap: the scroll view's content needs a GridLayout whose cell width is the page width");
            }
            if (popup.tranContentGrouplevel != view.Content)
            {
                Report("tranContentGrouplevel", "tranContentGrouplevel: must be the scroll view's content, where the scroller counts its pages");
            }
            else if (view.Content.ChildCount > 0)
            {
                Report("tranContentGrouplevel", "tranContentGrouplevel: must be empty in the template (the pages are built when the popup opens)");
            }
        }
        if (popup.TextEpisode == null || popup.ImgEpisodeCurrent == null || popup.ImgEpisodeNew == null
            || popup.DesEpisodeGO == null || popup.txtDesCriptionEpisode == null)
        {
            Report("LevelPopup", "TextEpisode, ImgEpisodeCurrent, ImgEpisodeNew, DesEpisodeGO and txtDesCriptionEpisode must all be set");
        }
        if (popup.CoverEpisodeLock == null)
        {
            Report("CoverEpisodeLock", "CoverEpisodeLock: no lock cover; episodes not reached would show an empty frame");
        }
        var uncovered = new List<string>();
        for (int b = 0; b < config.levelCount; b++)
        {
            if (b >= popup.ListCoverLevel.Count || popup.ListCoverLevel[b] == null)
            {
                uncovered.Add((b + 1).ToString(CultureInfo.InvariantCulture));
            }
        }
        if (uncovered.Count > 0)
        {
            Report("ListCoverLevel", "ListCoverLevel: no cover for level " + string.Join(", ", uncovered));
        }
        int perEpisode = Math.Max(1, config.levelPerChapter);
        int episodes = (int)MathF.Ceiling(config.levelCount / (float)perEpisode);
        for (int e = 0; e < episodes; e++)
        {
            string number = (e + 1).ToString(CultureInfo.InvariantCulture);
            if (e >= popup.ListNameEpisode.Count || string.IsNullOrWhiteSpace(popup.ListNameEpisode[e]))
            {
                Report("ListNameEpisode", "ListNameEpisode: episode " + number + " has no title");
            }
            if (e >= popup.ListDesEpisode.Count || string.IsNullOrWhiteSpace(popup.ListDesEpisode[e]))
            {
                Report("ListDesEpisode", "ListDesEpisode: episode " + number + " can be unlocked but has no description");
            }
            if (e >= popup.ListCoverEpisode.Count || popup.ListCoverEpisode[e] == null)
            {
                Report("ListCoverEpisode", "ListCoverEpisode: episode " + number + " can be unlocked but has no cover");
            }
        }
    }

    // A menu's levelPopupGO must name a template that holds the popup, or the level-list button opens nothing.
    private static void CheckMenuReference(World world, string contentRoot, string file, List<ContentError> problems)
    {
        string[] lines = File.ReadAllLines(file);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            const string Key = "levelPopupGO:";
            if (!line.StartsWith(Key, StringComparison.Ordinal))
            {
                continue;
            }
            int start = line.IndexOf("template:", StringComparison.Ordinal);
            int end = line.LastIndexOf('}');
            if (start < 0 || end <= start)
            {
                continue;
            }
            string path = line[(start + "template:".Length)..end].Trim().Trim('"');
            // A template the loader cannot read is already reported by the loader.
            if (ContentLoader.LoadTemplate(world, path).Value is { } template && template.Root.GetComponent<LevelPopup>() is null)
            {
                string display = "content/" + Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                problems.Add(new ContentError(display, i + 1, "", "levelPopupGO: template '" + path + "' has no LevelPopup on its root"));
            }
        }
    }

    // The check reads only files that name the popup's component.
    private static bool MentionsPopup(string file)
    {
        foreach (string line in File.ReadLines(file))
        {
            if (line.TrimStart().StartsWith("LevelPopup:", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    // Lines of a template file, to point at the field a problem is about (1-based; 0 when not written).
    private sealed class Where(string file, string[] lines)
    {
        public string File { get; } = file;

        public int LineOf(string field)
        {
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimStart().StartsWith(field + ":", StringComparison.Ordinal))
                {
                    return i + 1;
                }
            }
            // A field left out: the popup's component line.
            return field == "LevelPopup" ? 0 : LineOf("LevelPopup");
        }
    }
}
