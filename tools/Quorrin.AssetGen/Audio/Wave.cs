/*
 * Names the basic waveforms that a sound can be built from.
 */
namespace Quorrin.AssetGen.Audio;

public enum Wave { Sine, Triangle, Square, Saw, Pulse25 }
