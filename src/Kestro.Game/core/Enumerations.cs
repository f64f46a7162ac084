namespace Kestro;

/// <summary>Unit of displayed speed.</summary>
public enum MeasurementSystem { KM = 0, Mile = 1 }

/// <summary>Which wheels are driven, for designers; the wheels themselves carry the real choice.</summary>
public enum DriveType { FWD = 0, RWD = 1, AWD = 2 }

/// <summary>Kind of vehicle, for designers.</summary>
public enum VehicleType { None = 0, Car = 1, CarWithTrailer = 2, Truck = 3, Trailer = 4, TruckWithTrailer = 5 }

/// <summary>A local axis direction, read by the look-at component.</summary>
public enum Direction { up = 0, down = 1, left = 2, right = 3, forward = 4, back = 5 }
