/*
 * Names the kinds of unit, as carried by building requests, under fixed numbers.
 */
namespace Game.Simulation;

public enum UnitType
{
    Soldier = 0,
    Tank = 1,
    Drone = 2,
}
