using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>
/// The trap house's bell: an arrow that enters its trigger rings it and flushes
/// <see cref="pigeonCount"/> pigeons from <see cref="trapHouse"/>. Every ring flushes a flock;
/// the player chooses when the birds fly.
/// </summary>
public class TrapHouseBell : Behaviour
{
    public TrapHouse? trapHouse;
    public int pigeonCount = 3;
    public AudioClip? ringClip;

    AudioSource? audio;

    protected override void OnStart()
    {
        audio = GetComponent<AudioSource>();
        if (trapHouse is null) Log.Error($"{Name}: TrapHouseBell has no trap house to start");
        pigeonCount = Math.Clamp(pigeonCount, 0, 12);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        audio?.PlayOneShot(ringClip);
        trapHouse?.StartRoutine(trapHouse.SpawnPigeons(pigeonCount));
    }
}
