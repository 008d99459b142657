/*
 * Selects between a local and a world frame; an unset value is Local.
 */
namespace Brewhouse.Engine;

public enum SimulationSpace { Local, World }
