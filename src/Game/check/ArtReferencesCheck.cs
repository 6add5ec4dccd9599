using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>Art stays inside content/ (<see cref="ContentArtCheck"/>): SVG references out of the picture and
/// links that lead out of the folder, as one of the checks of <c>caddow check</c>.</summary>
public sealed class ArtReferencesCheck : IGameCheck
{
    /// <inheritdoc/>
    public void Run(CheckContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (ContentError problem in ContentArtCheck.Run(context.ContentRoot))
        {
            context.Report(problem);
        }
    }
}
