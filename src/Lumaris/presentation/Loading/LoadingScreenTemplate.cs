using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>A loading screen the start-up can show, given by the template its <see cref="LoadingScreenBase"/> is made from.</summary>
public sealed class LoadingScreenTemplate : IQZLoadingScreen
{
    public LoadingScreenTemplate(Template template)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public Template Template { get; }
}
