// A vehicle lives in its own world, so the tests run side by side. The few that change the process-wide control
// settings (VehicleControls, DrivingButtons.Active) take the SharedControls collection and run alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
