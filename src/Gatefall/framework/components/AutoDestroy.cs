using System.Collections;
using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>Destroys its object <see cref="delay"/> seconds of scaled time after the object's first frame.</summary>
/// <remarks>The wait stops while the time scale is 0 and is abandoned if the object is deactivated.</remarks>
public sealed class AutoDestroy : Behaviour
{
    public float delay = 0.3f;

    protected override void Start() => StartCoroutine(DestroyCo());

    private IEnumerator DestroyCo()
    {
        yield return new WaitForSeconds(delay);
        GameObject.Destroy(GameObject);
    }
}
