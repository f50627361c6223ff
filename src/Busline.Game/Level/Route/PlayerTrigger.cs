using System.Collections;
using Busline.Engine;
using Busline.Engine.Device;
using Busline.Engine.Physics;
using Busline.Engine.Store;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Game.Level.Route;

/// <summary>
/// A trigger volume along the roads. A coin volume pays 10 coins and comes back 10 s later; a video
/// volume offers a rewarded video for 50 coins and comes back 10 s later; a tutorial volume only waits.
/// It reacts to the bus (colliders tagged "Player").
/// </summary>
public sealed class PlayerTrigger : Component
{
    public const string PlayerTag = "Player";
    public const int CoinValue = 10;
    public const float RearmSeconds = 10f;

    // Kind flags as the designers set them; only tutorial, coins and video change what happens.
    public bool pick;
    public bool drop;
    public bool tutorial;
    public bool water;
    public bool coins;
    public bool video;
    public bool tunnel;
    public int id;
    public GameObject? obj;
#pragma warning disable CS0414 // kept as the designers laid it out; nothing reads it
    private bool temp;
#pragma warning restore CS0414

    private static readonly WaitForSeconds TutorialWait = new(5f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag)) StartRoutine(PlayerCollisionDetected());
    }

    private IEnumerator PlayerCollisionDetected()
    {
        temp = false;
        if (tutorial)
        {
            yield return TutorialWait;
            yield break;
        }
        var gm = GameManager.instance;
        if (coins)
        {
            Device.Vibrate();
            Prefs.SetInt(StoreKeys.TotalCoins, Prefs.GetInt(StoreKeys.TotalCoins) + CoinValue);
            gameObject.SetActive(false);
            Invoke(ActicateObj, RearmSeconds);
            SoundHandler.instance?.PlayFreemodeCoins();
            gm?.ShowCheckPointReward();
        }
        else if (video)
        {
            Device.Vibrate();
            gameObject.SetActive(false);
            gm?.watchVideo?.SetActive(true);
            if (gm?.activePlayer?.GetComponent<Rigidbody>() is { } body)
            {
                body.isKinematic = true;
                body.isKinematic = false;
            }
            SoundHandler.instance?.PlayVideoClip();
            Invoke(ActicateObj, RearmSeconds);
        }
    }

    /// <summary>Arms the volume again (its object back on). Fires while the object is off.</summary>
    public void ActicateObj() => gameObject.SetActive(true);
}
