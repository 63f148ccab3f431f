-- The moment (by the building instance's clock) a ranking document was built for, so a build
-- from an instance whose clock lags never replaces a newer document.
ALTER TABLE rankings ADD COLUMN built_for timestamptz;
UPDATE rankings SET built_for = built_at;
ALTER TABLE rankings ALTER COLUMN built_for SET NOT NULL;
