-- The live-events database that ships with the game. This script is the source; the file
-- live-events.db beside it is made from it and committed:
--
--     rm -f live-events.db && sqlite3 live-events.db < live-events.sql
--
-- A test rebuilds the file from this script and fails when the two differ.
--
-- The game reads every table with SELECT * and every column by position, so the column order
-- is binding. Rows are read in the order they were inserted (plain rowid tables, no WITHOUT
-- ROWID, no ORDER BY): insert postcards and levels in play order.
-- Dates are Unix seconds (UTC) in 32-bit columns, which last until January 2038.

PRAGMA user_version = 1;

BEGIN TRANSACTION;

CREATE TABLE LIVE_EVENTS (
    ID TEXT PRIMARY KEY NOT NULL,
    START_DATE INTEGER NOT NULL CHECK (START_DATE BETWEEN -2147483648 AND 2147483647),
    END_DATE INTEGER NOT NULL CHECK (END_DATE BETWEEN -2147483648 AND 2147483647),
    NAME_STRING_ID TEXT NOT NULL,
    DESCRIPTION_STRING_ID TEXT NOT NULL,
    REWARD_ID TEXT NOT NULL,
    CHECK (START_DATE < END_DATE),
    CHECK (NAME_STRING_ID <> DESCRIPTION_STRING_ID)
);

CREATE TABLE POSTCARDS (
    ID TEXT PRIMARY KEY NOT NULL,
    LIVE_EVENT_ID TEXT NOT NULL REFERENCES LIVE_EVENTS(ID),
    POSTCARD_URL TEXT NOT NULL,
    REWARD_ID TEXT NOT NULL
);

CREATE TABLE EVENT_LEVELS (
    ID TEXT PRIMARY KEY NOT NULL,
    LIVE_EVENT_ID TEXT NOT NULL REFERENCES LIVE_EVENTS(ID),
    POSTCARD_ID TEXT NOT NULL REFERENCES POSTCARDS(ID),
    SCORE INTEGER NOT NULL CHECK (SCORE IN (200, 250, 300))
);

CREATE TABLE STRINGS (
    ID TEXT PRIMARY KEY NOT NULL,
    EN TEXT NOT NULL,
    RU TEXT NOT NULL,
    PT TEXT NOT NULL,
    ES TEXT NOT NULL,
    IT TEXT NOT NULL,
    FR TEXT NOT NULL,
    GE TEXT NOT NULL
);

-- Night at the Museum: 2026-12-01 12:00 UTC to 2027-10-01 12:00 UTC.
INSERT INTO LIVE_EVENTS VALUES ('NightOfMuseum', 1796126400, 1822392000, 'night-of-museum.name', 'night-of-museum.description', 'e-night-of-museums-reward');

-- Postcards in play order; each pays twice the coins of the one before it.
INSERT INTO POSTCARDS VALUES ('night-of-museum.postcard-1', 'NightOfMuseum', 'night-museum-gallery', 'e-night-of-museums-1');
INSERT INTO POSTCARDS VALUES ('night-of-museum.postcard-2', 'NightOfMuseum', 'night-museum-dinosaur', 'e-night-of-museums-2');
INSERT INTO POSTCARDS VALUES ('night-of-museum.postcard-3', 'NightOfMuseum', 'night-museum-pharaoh', 'e-night-of-museums-3');
INSERT INTO POSTCARDS VALUES ('night-of-museum.postcard-4', 'NightOfMuseum', 'night-museum-observatory', 'e-night-of-museums-4');

-- Levels in play order: target scores rise from 200 (easy) through 250 to 300 (hard).
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-1-1', 'NightOfMuseum', 'night-of-museum.postcard-1', 200);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-1-2', 'NightOfMuseum', 'night-of-museum.postcard-1', 200);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-1-3', 'NightOfMuseum', 'night-of-museum.postcard-1', 200);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-1-4', 'NightOfMuseum', 'night-of-museum.postcard-1', 200);

INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-2-1', 'NightOfMuseum', 'night-of-museum.postcard-2', 200);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-2-2', 'NightOfMuseum', 'night-of-museum.postcard-2', 250);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-2-3', 'NightOfMuseum', 'night-of-museum.postcard-2', 250);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-2-4', 'NightOfMuseum', 'night-of-museum.postcard-2', 250);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-2-5', 'NightOfMuseum', 'night-of-museum.postcard-2', 250);

INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-3-1', 'NightOfMuseum', 'night-of-museum.postcard-3', 250);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-3-2', 'NightOfMuseum', 'night-of-museum.postcard-3', 250);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-3-3', 'NightOfMuseum', 'night-of-museum.postcard-3', 300);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-3-4', 'NightOfMuseum', 'night-of-museum.postcard-3', 300);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-3-5', 'NightOfMuseum', 'night-of-museum.postcard-3', 300);

INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-4-1', 'NightOfMuseum', 'night-of-museum.postcard-4', 300);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-4-2', 'NightOfMuseum', 'night-of-museum.postcard-4', 300);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-4-3', 'NightOfMuseum', 'night-of-museum.postcard-4', 300);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-4-4', 'NightOfMuseum', 'night-of-museum.postcard-4', 300);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-4-5', 'NightOfMuseum', 'night-of-museum.postcard-4', 300);
INSERT INTO EVENT_LEVELS VALUES ('night-of-museum.level-4-6', 'NightOfMuseum', 'night-of-museum.postcard-4', 300);

INSERT INTO STRINGS VALUES ('night-of-museum.name',
    'Night at the Museum',
    'Ночь в музее',
    'Noite no Museu',
    'Noche en el museo',
    'Notte al museo',
    'La Nuit au musée',
    'Nachts im Museum');

INSERT INTO STRINGS VALUES ('night-of-museum.description',
    'The museum''s postcards have faded. Win Solo games against each level''s target score to restore them, one postcard after another, and collect coins and awards.',
    'Открытки музея выцвели. Побеждайте в одиночной игре, набирая нужное число очков на каждом уровне, чтобы восстановить открытки одну за другой, и получайте монеты и награды.',
    'Os postais do museu desbotaram. Vença jogos a solo contra a pontuação-alvo de cada nível para os restaurar, um postal após o outro, e ganhe moedas e prémios.',
    'Las postales del museo se han desvanecido. Gana partidas en solitario superando la puntuación objetivo de cada nivel para restaurarlas, una tras otra, y consigue monedas y premios.',
    'Le cartoline del museo sono sbiadite. Vinci le partite in solitario superando il punteggio obiettivo di ogni livello per restaurarle, una dopo l''altra, e ottieni monete e premi.',
    'Les cartes postales du musée ont pâli. Gagnez des parties en solo en atteignant le score visé de chaque niveau pour les restaurer, l''une après l''autre, et remportez des pièces et des récompenses.',
    'Die Postkarten des Museums sind verblasst. Gewinne Solo-Spiele gegen die Zielpunktzahl jedes Levels, um sie nacheinander zu restaurieren, und sammle Münzen und Auszeichnungen.');

COMMIT;
