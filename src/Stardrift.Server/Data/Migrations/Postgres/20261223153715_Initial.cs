/*
 * Creates the PostgreSQL tables for pilots, runs, board entries, achievements and replays, with
 * their keys and indexes. Up makes pilots first and runs second because the other tables refer to
 * them, and Down drops the tables in an order that respects the same references. Foreign keys
 * cascade, so deleting a pilot also removes its runs and all that hangs on them. Several indexes
 * are shaped for particular queries, the board's ranking order above all.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Stardrift.Server.Data.Migrations.Postgres;

/// <inheritdoc />
public partial class Initial : Migration
{
    /// <inheritdoc />
    protected override void Up(MigrationBuilder migrationBuilder)
    {
        // The id is an identity "by default": the database numbers a row that brings no id, but
        // accepts an explicit one, which does not move the sequence on. PostgreSQL's bytea has no
        // length of its own, so the 32 on token_hash is not enforced by the column.
        migrationBuilder.CreateTable(
            name: "pilots",
            columns: table => new
            {
                id = table.Column<long>(type: "bigint", nullable: false)
                    .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                name = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                name_key = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                token_hash = table.Column<byte[]>(type: "bytea", maxLength: 32, nullable: false),
                created_at = table.Column<long>(type: "bigint", nullable: false)
            },
            constraints: table =>
            {
                table.PrimaryKey("PK_pilots", x => x.id);
            });

        // The nullable columns are those a newly queued run has no value for yet: the claim and
        // the outcome. Status is stored as the number of its RunStatus member, so renumbering that
        // enum would change the meaning of stored rows. PostgreSQL refuses a reason over 500
        // characters rather than cutting it.
        migrationBuilder.CreateTable(
            name: "runs",
            columns: table => new
            {
                id = table.Column<long>(type: "bigint", nullable: false)
                    .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                pilot_id = table.Column<long>(type: "bigint", nullable: false),
                difficulty = table.Column<int>(type: "integer", nullable: false),
                claimed_score = table.Column<long>(type: "bigint", nullable: false),
                claimed_levels = table.Column<int>(type: "integer", nullable: false),
                game_version = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                replay_bytes = table.Column<int>(type: "integer", nullable: false),
                status = table.Column<int>(type: "integer", nullable: false),
                posted_at = table.Column<long>(type: "bigint", nullable: false),
                claim_token = table.Column<long>(type: "bigint", nullable: true),
                claimed_at = table.Column<long>(type: "bigint", nullable: true),
                attempts = table.Column<int>(type: "integer", nullable: false),
                score = table.Column<long>(type: "bigint", nullable: true),
                levels_cleared = table.Column<int>(type: "integer", nullable: true),
                diverged_frame = table.Column<long>(type: "bigint", nullable: true),
                reason = table.Column<string>(type: "character varying(500)", maxLength: 500, nullable: true),
                finished_at = table.Column<long>(type: "bigint", nullable: true)
            },
            constraints: table =>
            {
                table.PrimaryKey("PK_runs", x => x.id);
                // Deleting a pilot deletes its runs, and through them their replays, board entries
                // and achievements.
                table.ForeignKey(
                    name: "FK_runs_pilots_pilot_id",
                    column: x => x.pilot_id,
                    principalTable: "pilots",
                    principalColumn: "id",
                    onDelete: ReferentialAction.Cascade);
            });

        migrationBuilder.CreateTable(
            name: "board_entries",
            columns: table => new
            {
                difficulty = table.Column<int>(type: "integer", nullable: false),
                pilot_id = table.Column<long>(type: "bigint", nullable: false),
                run_id = table.Column<long>(type: "bigint", nullable: false),
                score = table.Column<long>(type: "bigint", nullable: false),
                levels_cleared = table.Column<int>(type: "integer", nullable: false),
                achieved_at = table.Column<long>(type: "bigint", nullable: false)
            },
            constraints: table =>
            {
                // One row for a pilot on a difficulty, so a better run has to replace the row, not
                // add a second.
                table.PrimaryKey("PK_board_entries", x => new { x.difficulty, x.pilot_id });
                table.ForeignKey(
                    name: "FK_board_entries_pilots_pilot_id",
                    column: x => x.pilot_id,
                    principalTable: "pilots",
                    principalColumn: "id",
                    onDelete: ReferentialAction.Cascade);
                // Deleting a run takes its board row with it; the database does not put the
                // pilot's next best run in its place.
                table.ForeignKey(
                    name: "FK_board_entries_runs_run_id",
                    column: x => x.run_id,
                    principalTable: "runs",
                    principalColumn: "id",
                    onDelete: ReferentialAction.Cascade);
            });

        migrationBuilder.CreateTable(
            name: "pilot_achievements",
            columns: table => new
            {
                pilot_id = table.Column<long>(type: "bigint", nullable: false),
                achievement_id = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                run_id = table.Column<long>(type: "bigint", nullable: false),
                granted_at = table.Column<long>(type: "bigint", nullable: false)
            },
            constraints: table =>
            {
                // A pilot can hold an achievement once; a second insert of the same pair fails,
                // whichever run it names.
                table.PrimaryKey("PK_pilot_achievements", x => new { x.pilot_id, x.achievement_id });
                table.ForeignKey(
                    name: "FK_pilot_achievements_pilots_pilot_id",
                    column: x => x.pilot_id,
                    principalTable: "pilots",
                    principalColumn: "id",
                    onDelete: ReferentialAction.Cascade);
                // The achievement goes when the run that showed it is deleted, even if another run
                // would have earned it.
                table.ForeignKey(
                    name: "FK_pilot_achievements_runs_run_id",
                    column: x => x.run_id,
                    principalTable: "runs",
                    principalColumn: "id",
                    onDelete: ReferentialAction.Cascade);
            });

        migrationBuilder.CreateTable(
            name: "replays",
            columns: table => new
            {
                run_id = table.Column<long>(type: "bigint", nullable: false),
                data = table.Column<byte[]>(type: "bytea", nullable: false)
            },
            constraints: table =>
            {
                // The run's id is also this table's key, so a run has at most one replay. It is
                // not generated here and must be known before the insert.
                table.PrimaryKey("PK_replays", x => x.run_id);
                table.ForeignKey(
                    name: "FK_replays_runs_run_id",
                    column: x => x.run_id,
                    principalTable: "runs",
                    principalColumn: "id",
                    onDelete: ReferentialAction.Cascade);
            });

        // The primary key starts with difficulty, so it does not serve a search by pilot alone,
        // such as the cascade from pilots makes.
        migrationBuilder.CreateIndex(
            name: "IX_board_entries_pilot_id",
            table: "board_entries",
            column: "pilot_id");

        migrationBuilder.CreateIndex(
            name: "IX_board_entries_run_id",
            table: "board_entries",
            column: "run_id");

        // Matches the order BoardQueries sorts by: within a difficulty, score falls while time and
        // run id rise. Scores 900 posted at 5, 700 at 1 and 900 at 3 are kept as 900 at 3, 900 at
        // 5, 700 at 1. Read backwards it also gives the rows just above a pilot, nearest first.
        // Changing a direction here without changing the queries would cost them this match.
        migrationBuilder.CreateIndex(
            name: "ix_board_order",
            table: "board_entries",
            columns: new[] { "difficulty", "score", "achieved_at", "run_id" },
            descending: new[] { false, true, false, false });

        migrationBuilder.CreateIndex(
            name: "IX_pilot_achievements_run_id",
            table: "pilot_achievements",
            column: "run_id");

        // Makes the database refuse a name that differs from a taken one only in case: "Ada" and
        // "ADA" share the key "ADA".
        migrationBuilder.CreateIndex(
            name: "IX_pilots_name_key",
            table: "pilots",
            column: "name_key",
            unique: true);

        // A token hash leads to at most one pilot, and is found without a scan.
        migrationBuilder.CreateIndex(
            name: "IX_pilots_token_hash",
            table: "pilots",
            column: "token_hash",
            unique: true);

        // Gives a pilot's runs in id order and, by its leading column, also serves the foreign key
        // to pilots.
        migrationBuilder.CreateIndex(
            name: "ix_runs_pilot_id",
            table: "runs",
            columns: new[] { "pilot_id", "id" });

        // Lets runs of one status be read in id order, so the lowest queued id is found without
        // going through finished runs.
        migrationBuilder.CreateIndex(
            name: "ix_runs_status_id",
            table: "runs",
            columns: new[] { "status", "id" });
    }

    /// <inheritdoc />
    protected override void Down(MigrationBuilder migrationBuilder)
    {
        // The tables that refer to others go first, since PostgreSQL will not drop a table that a
        // foreign key still points to. The stored rows are lost with them.
        migrationBuilder.DropTable(
            name: "board_entries");

        migrationBuilder.DropTable(
            name: "pilot_achievements");

        migrationBuilder.DropTable(
            name: "replays");

        // Can go now that board entries, achievements and replays are gone, and has to go before
        // pilots, which it refers to.
        migrationBuilder.DropTable(
            name: "runs");

        migrationBuilder.DropTable(
            name: "pilots");
    }
}
