-- A database written by a server at schema version 4: usage events grouped by their time index, no totals.
CREATE TABLE vitrine_schema (version INTEGER NOT NULL);
INSERT INTO vitrine_schema VALUES (4);
CREATE TABLE usage_events (
    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL,
    mail TEXT NOT NULL, type TEXT NOT NULL, quand TIMESTAMPTZ, uid TEXT UNIQUE);
CREATE TABLE shares (
    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL,
    user_id TEXT NOT NULL, message TEXT NOT NULL, client TEXT NOT NULL, mail TEXT NOT NULL,
    tel TEXT NOT NULL, idsend TEXT NOT NULL, uid TEXT UNIQUE, token TEXT UNIQUE, mail_accepted TIMESTAMPTZ,
    mail_failed TIMESTAMPTZ, mail_reason TEXT, mail_attempts INTEGER);
CREATE TABLE forms (
    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL,
    user_id TEXT NOT NULL, answers TEXT NOT NULL, idu TEXT UNIQUE);
CREATE INDEX usage_events_happened ON usage_events ((coalesce(quand, received))) INCLUDE (type, mail);
CREATE INDEX shares_received ON shares (received);
CREATE INDEX forms_received ON forms (received);
CREATE TABLE file_hashes (
    name TEXT PRIMARY KEY, length BIGINT NOT NULL, modified BIGINT NOT NULL, sha256 TEXT NOT NULL);
CREATE TABLE share_mails (
    share_id BIGINT PRIMARY KEY, received TIMESTAMPTZ NOT NULL, attempts INTEGER NOT NULL DEFAULT 0, due TIMESTAMPTZ,
    lease_until TIMESTAMPTZ, reason TEXT);
CREATE TABLE share_requests (
    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, received TIMESTAMPTZ NOT NULL, token TEXT NOT NULL,
    method TEXT NOT NULL, kind TEXT NOT NULL, document INTEGER, user_agent TEXT NOT NULL, opening INTEGER NOT NULL);
CREATE INDEX share_requests_token ON share_requests (token);
CREATE INDEX share_requests_received ON share_requests (received);
-- One event kept before events carried their moment, one that happened the day before it arrived, one late at
-- night in UTC, and the application's start, which is no consultation.
INSERT INTO usage_events (received, mail, type, quand, uid) VALUES
    ('2026-12-20T10:00:00Z', 'a@x.fr', 'Guide', NULL, NULL),
    ('2026-12-21T08:00:00Z', 'a@x.fr', 'Guide', '2026-12-20T09:30:00Z', 'u-1'),
    ('2026-12-22T01:00:00Z', 'b@x.fr', 'Fiche', '2026-12-21T23:59:59Z', 'u-2'),
    ('2026-12-21T08:00:00Z', 'b@x.fr', 'utilisation', NULL, NULL);
