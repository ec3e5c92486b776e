/*
 * Switches an engine sound's wind layer; computer-driven cars get Off.
 */
namespace Tarvel;

public enum WindNoiseEnum { Off = 0, On = 1 }
