using Platform.Assets;

namespace Platform.Animation;

/// <summary>What an animator state plays: a clip, or a blend of clips.</summary>
public abstract class Motion : Asset
{
}
