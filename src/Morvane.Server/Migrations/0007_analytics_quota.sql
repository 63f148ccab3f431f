-- Analytics records taken per device and (server, UTC) day, for the daily quota. Rows of past
-- days are deleted by the retention sweep.
CREATE TABLE analytics_quota (
    device_id  text NOT NULL,
    day        date NOT NULL,
    records    integer NOT NULL CHECK (records >= 0),
    PRIMARY KEY (device_id, day)
);
