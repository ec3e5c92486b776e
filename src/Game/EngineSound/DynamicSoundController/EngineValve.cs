/*
 * Switches an engine sound's valve layer; computer-driven cars get Off.
 */
namespace Tarvel;

public enum EngineValve { Off = 0, On = 1 }
