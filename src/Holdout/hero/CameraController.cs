using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>The play camera: follows the hero.</summary>
public partial class CameraController : Behaviour
{
    public virtual void SetCamera() { }
}
